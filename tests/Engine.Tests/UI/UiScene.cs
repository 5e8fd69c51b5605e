using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Input;
using Howlwood.Engine.Rendering;
using Howlwood.Engine.UI;

namespace Howlwood.Engine.Tests.UI;

/// <summary>Builds small interface trees and feeds pointer frames for the interface tests.</summary>
internal static class UiScene
{
    public const float Dt = HeadlessHost.FrameLength;

    /// <summary>Sets an 800 x 600 screen and the headless text metrics (after the host's reset).</summary>
    public static void Reset()
    {
        Screen.Width = 800;
        Screen.Height = 600;
        Text.Measurer = HeadlessTextMeasurer.Instance;
    }

    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var gameObject = new GameObject(name);
        gameObject.AddComponent<RectTransform>();
        Canvas canvas = gameObject.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A box anchored at its parent's centre, <paramref name="position"/> from it, pivot centred.</summary>
    public static RectTransform Box(string name, Component parent, Vector2 position, Vector2 size)
    {
        RectTransform box = RectTransform.Create(name, parent.Transform);
        box.SizeDelta = size;
        box.AnchoredPosition = position;
        return box;
    }

    public static Image Image(string name, Component parent, Vector2 position, Vector2 size)
    {
        RectTransform box = Box(name, parent, position, size);
        return box.GameObject.AddComponent<Image>();
    }

    public static T With<T>(this Component component) where T : Component, new() => component.GameObject.AddComponent<T>();

    /// <summary>One frame with these pointers down, moving or lifting.</summary>
    public static void Frame(this HeadlessHost host, params Pointer[] pointers)
    {
        for (int i = 0; i < pointers.Length; i++)
        {
            host.Pointer(pointers[i]);
        }

        host.Step();
    }

    public static Pointer Down(float x, float y, int id = 0) => new(id, new Vector2(x, y), Vector2.Zero, PointerPhase.Began);

    public static Pointer Move(float x, float y, int id = 0) => new(id, new Vector2(x, y), Vector2.Zero, PointerPhase.Moved);

    public static Pointer Hold(float x, float y, int id = 0) => new(id, new Vector2(x, y), Vector2.Zero, PointerPhase.Stationary);

    public static Pointer Up(float x, float y, int id = 0) => new(id, new Vector2(x, y), Vector2.Zero, PointerPhase.Ended);

    /// <summary>Down and up at one point over two frames.</summary>
    public static void Tap(this HeadlessHost host, float x, float y, int id = 0)
    {
        host.Frame(Down(x, y, id));
        host.Frame(Up(x, y, id));
    }
}
