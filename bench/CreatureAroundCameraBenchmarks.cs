using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Bench;

/// <summary>
/// The same 300 creatures with the main camera standing among the packs, as the wolf's camera
/// does in play: the models farther off are posed on fewer frames.
/// </summary>
public class CreatureAroundCameraBenchmarks : CreatureBenchmarks
{
    protected override void AddCamera()
    {
        var eye = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(90f, 6f, 90f);
        eye.AddComponent<Camera>();
    }
}
