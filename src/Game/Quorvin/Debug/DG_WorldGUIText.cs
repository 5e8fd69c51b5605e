using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// A developer's label floating over an object. It only holds what to show and where; a drawing
/// layer collects the labels in range with <see cref="CollectLabels"/> each frame and draws them.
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

    private static readonly List<DG_WorldGUIText> enabledLabels = new();

    static DG_WorldGUIText()
    {
        StaticStateReset.Register(enabledLabels.Clear);
    }

    /// <summary>The label may be shown in this run.</summary>
    public bool IsShown => IsActiveAndEnabled && (!onlyInEditor || Application.IsEditor);

    /// <summary>Adds every label the main camera should show now; returns how many were added.</summary>
    public static int CollectLabels(List<DebugLabel> into)
    {
        Camera? camera = CameraUtils.MainCamera;
        if (camera == null)
        {
            return 0;
        }

        int added = 0;
        for (int i = 0; i < enabledLabels.Count; i++)
        {
            if (enabledLabels[i].TryGetLabel(camera, out DebugLabel label))
            {
                into.Add(label);
                added++;
            }
        }

        return added;
    }

    /// <summary>
    /// The label as the camera shows it: nothing when it is editor-only, at or beyond
    /// <see cref="showDistance"/>, or not in front of the camera.
    /// </summary>
    public bool TryGetLabel(Camera camera, out DebugLabel label)
    {
        label = default;
        if (!IsShown || camera == null)
        {
            return false;
        }

        // Range and direction first, so labels out of sight cost no projection.
        Vector3 position = Transform.Position;
        Vector3 cameraPosition = camera.Transform.Position;
        Vector3 toObject = position - cameraPosition;
        if (toObject.LengthSquared() >= showDistance * showDistance)
        {
            return false;
        }

        Vector3 forward = camera.Transform.Forward;
        float lengths = forward.Length() * toObject.Length();
        if (lengths >= 1e-15f)
        {
            float cos = Math.Clamp(Vector3.Dot(forward, toObject) / lengths, -1f, 1f);
            if (MathF.Acos(cos) * (180f / MathF.PI) >= 90f)
            {
                return false;
            }
        }

        Vector2 top = GUIUtils.WorldToGUIPoint(position + worldOffset) + screenOffset;
        label = new DebugLabel(text, top, fontSize, textColor, backgroundColor);
        return true;
    }

    protected override void OnEnable() => enabledLabels.Add(this);

    protected override void OnDisable() => enabledLabels.Remove(this);
}
