using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// A developer's label floating over an object. It only holds what to show; the interface layer
/// draws enabled labels within <see cref="showDistance"/> of the camera.
/// </summary>
public class DG_WorldGUIText : Behaviour
{
    public string text = string.Empty;

    /// <summary>Shown only while the game runs in the editor.</summary>
    public bool onlyInEditor;

    public float showDistance = 30f;
    public Vector3 worldOffset;
    public Vector2 screenOffset;
    public int fontSize = 20;
    public Color textColor = new(0f, 0f, 0f, 1f);
    public Color backgroundColor = new(1f, 1f, 1f, 1f);

    /// <summary>The label may be shown in this run.</summary>
    public bool IsShown => IsActiveAndEnabled && (!onlyInEditor || Application.IsEditor);
}
