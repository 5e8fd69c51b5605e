using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;

namespace Howlwood.Game.Quorvin;

/// <summary>A frame-rate counter: a smoothed frame time, shown as frames per second once a second.</summary>
public class DG_FPS : Behaviour
{
    /// <summary>Off hides the counter for good when it starts.</summary>
    public bool debug = true;

    private const float Smoothing = 0.1f;
    private const float RefreshInterval = 1f;

    private float deltaTime;
    private float cooldown;
    private float fps;
    private Text? fps_text;

    public float Fps => fps;

    protected override void Start()
    {
        if (!debug)
        {
            GameObject.SetActive(false);
            return;
        }

        fps_text = GetComponentInChildren<Text>(true);
    }

    protected override void Update()
    {
        // Real time, so the counter keeps counting while a window pauses the game.
        float frameTime = Time.UnscaledDeltaTime;
        if (frameTime == 0f)
        {
            return;
        }

        deltaTime += (frameTime - deltaTime) * Smoothing;
        cooldown -= frameTime;
        if (cooldown > 0f)
        {
            return;
        }

        fps = 1f / deltaTime;
        if (debug && fps_text != null)
        {
            fps_text.Content = MathF.Round(fps, 2, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);
        }

        cooldown = RefreshInterval;
    }
}
