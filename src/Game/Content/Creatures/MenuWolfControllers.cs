using Howlwood.Engine.Animation;

namespace Howlwood.Game.Content;

/// <summary>
/// The menu wolves' machines: one resting pose per value of the float "IdleType", reached from any
/// other pose at once. Grown wolves and cubs number their poses differently.
/// </summary>
public static class MenuWolfControllers
{
    internal const string SleepSide = "SleepSide";
    internal const string SleepClew = "SleepClew";

    private static readonly string[] adultStates = { AnimatorControllers.Stand, AnimatorControllers.LyingBelly, AnimatorControllers.LyingSide, AnimatorControllers.Sitting, SleepSide, SleepClew };
    private static readonly string[] cubStates = { AnimatorControllers.Stand, AnimatorControllers.Sitting, SleepClew };
    private static AnimatorController? adult;
    private static AnimatorController? cub;

    static MenuWolfControllers()
    {
        Quorvin.StaticStateReset.Register(() =>
        {
            adult = null;
            cub = null;
        });
    }

    /// <summary>Stand, lying on the belly, lying on the side, sitting, asleep on the side, asleep curled.</summary>
    public static AnimatorController Adult => adult ??= Create("MenuWolf", adultStates);

    /// <summary>Stand, sitting, asleep curled.</summary>
    public static AnimatorController Cub => cub ??= Create("MenuCub", cubStates);

    private static AnimatorController Create(string name, string[] names)
    {
        var controller = new AnimatorController(name);
        controller.AddFloat("IdleType");
        AnimatorLayer layer = controller.BaseLayer;
        var states = new AnimatorState[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            states[i] = layer.AddState(names[i], 4f, true);
        }

        layer.DefaultState = states[0];
        for (int from = 0; from < states.Length; from++)
        {
            for (int to = 0; to < states.Length; to++)
            {
                if (from != to)
                {
                    states[from].AddTransition(states[to]).When(AnimatorConditionMode.Equals, "IdleType", to).WithDuration(0f);
                }
            }
        }

        return controller;
    }
}
