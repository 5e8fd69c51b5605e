/*
 * Turns finger drags into a smooth rotation of the browsed menu wolf. OnDrag only adds degrees to
 * dragToApply; Update spends a share of them each frame, so the turn trails the finger and runs on
 * after it lifts. Restore drops what is left and puts the starting rotation back when the panel is
 * disabled or another character is browsed.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Engine.UI;

namespace Howlwood.Game;

/// <summary>
/// The screen area of the skin window that turns the browsed wolf: a horizontal drag turns it by
/// the distance the finger travelled on the glass, with inertia that dies away.
/// </summary>
public class SkinRotatePanel : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private float dragToApply;
    private Quaternion startRotation = Quaternion.Identity;
    private bool hasStartRotation;

    /// <summary>Degrees of drag not yet turned into rotation.</summary>
    public float DragToApply => dragToApply;

    private static MenuWolf? Wolf => MenuFamilySpawner.Exists ? MenuFamilySpawner.Instance?.BrowsedSkinCharacter : null;

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        SkinWindow? window = SkinWindow.Instance;
        SettingsManager? settings = SettingsManager.Instance;
        float width = Screen.Width;
        if (window == null || width <= 0f)
        {
            return;
        }

        float sensitivity = settings?.dragSensitivityMult ?? 1f;
        float inches = settings?.DeviceScreenSize.X ?? 1f;
        // The share of the screen width crossed is scaled by the screen's X size: with sensitivity
        // 77, multiplier 1 and X size 5, dragging 100 of 1000 pixels adds 77 * 0.1 * 5 = 38.5
        // degrees.
        dragToApply += window.dragSensitivity * sensitivity * (eventData.Delta.X / width) * inches;
    }

    /// <summary>
    /// The remaining drag is deliberately not cleared here; Update goes on spending it.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData)
    {
    }

    protected override void Start()
    {
        if (Wolf is { } wolf)
        {
            startRotation = wolf.Transform.Rotation;
            hasStartRotation = true;
        }

        Subscribe(AddHandlers, RemoveHandlers);
    }

    protected override void Update()
    {
        // The square is compared so that the sign does not matter; less than 0.00001 degrees left
        // counts as finished.
        if (dragToApply * dragToApply < 1e-10f || Wolf is not { } wolf)
        {
            return;
        }

        float rate = SkinWindow.Instance?.touchLerpSpeed ?? 9f;
        // Exponential decay keeps the speed independent of the frame rate: at rate 9 and 1/60 s
        // about 14% of the rest is spent, so 38.5 degrees turn the wolf by about 5.4 and leave
        // 33.1.
        float next = dragToApply + ((0f - dragToApply) * Math.Clamp(1f - MathF.Exp(-rate * Time.UnscaledDeltaTime), 0f, 1f));
        float step = dragToApply - next;
        dragToApply = next;
        // Multiplying on the right turns the wolf about its own Y axis; normalizing stops rounding
        // errors from building up over many frames.
        wolf.Transform.Rotation = Quaternion.Normalize(wolf.Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -step * MathF.PI / 180f));
    }

    protected override void OnDisable() => Restore();

    private void OnBrowsedCharacterChanged(object? sender, EventArgs e) => Restore();

    private void Restore()
    {
        dragToApply = 0f;
        if (hasStartRotation && Wolf is { } wolf)
        {
            wolf.Transform.Rotation = startRotation;
        }
    }

    private void AddHandlers()
    {
        SkinManager.BrowsedCharacterChanged += OnBrowsedCharacterChanged;
    }

    private void RemoveHandlers()
    {
        SkinManager.BrowsedCharacterChanged -= OnBrowsedCharacterChanged;
    }
}
