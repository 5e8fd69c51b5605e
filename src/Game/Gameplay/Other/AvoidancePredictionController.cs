using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;

namespace Howlwood.Game;

/// <summary>Sets how far ahead all navigation agents predict each other when avoiding.</summary>
public sealed class AvoidancePredictionController : Behaviour
{
    private const float PredictionTime = 0.4f;

    protected override void Start() => NavMesh.AvoidancePredictionTime = PredictionTime;
}
