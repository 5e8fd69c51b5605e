using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// A developer's label floating over an object: the design's fields over the engine's
/// <see cref="WorldLabel"/> on the same object, which the drawing layer shows. Writing
/// <see cref="text"/> is seen at the end of the frame; <see cref="SetText"/> shows it at once.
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

    private WorldLabel? label;

    static DG_WorldGUIText()
    {
        StaticStateReset.Register(enabledLabels.Clear);
    }

    /// <summary>The label may be shown in this run.</summary>
    public bool IsShown => IsActiveAndEnabled && (!onlyInEditor || Application.IsEditor);

    /// <summary>The engine label this one fills.</summary>
    public WorldLabel Label => label ??= GetComponent<WorldLabel>() ?? GameObject.AddComponent<WorldLabel>();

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

    public void SetText(string value)
    {
        text = value;
        Label.Text = value;
    }

    /// <summary>
    /// The label as the camera shows it: nothing when it is editor-only, at or beyond
    /// <see cref="showDistance"/>, or not in front of the camera.
    /// </summary>
    public bool TryGetLabel(Camera camera, out DebugLabel shown)
    {
        shown = default;
        if (camera == null)
        {
            return false;
        }

        Sync();
        if (!Label.TryProject(camera, out Vector2 top))
        {
            return false;
        }

        shown = new DebugLabel(text, top, fontSize, textColor, backgroundColor);
        return true;
    }

    protected override void OnEnable()
    {
        enabledLabels.Add(this);
        Label.Enabled = true;
        Sync();
    }

    protected override void OnDisable()
    {
        enabledLabels.Remove(this);
        if (label != null)
        {
            label.Enabled = false;
        }
    }

    // The fields are the design's public surface; copying them is a few stores, and the text
    // only counts as new when it is another string.
    protected override void LateUpdate() => Sync();

    private void Sync()
    {
        WorldLabel target = Label;
        if (!ReferenceEquals(target.Text, text))
        {
            target.Text = text;
        }

        target.IsVisible = IsShown;
        target.MaxDistance = showDistance;
        target.WorldOffset = worldOffset;
        target.ScreenOffset = screenOffset;
        target.FontSize = fontSize;
        target.TextColor = textColor;
        target.BackgroundColor = backgroundColor;
    }
}
