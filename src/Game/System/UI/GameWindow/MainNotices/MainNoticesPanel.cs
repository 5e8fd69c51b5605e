using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The panel of the holdings counters. A counter hidden at start shows when its count changes and
/// hides after the show time; with <see cref="disappearAltogether"/> they hide together, once every
/// shown one has had its time.
/// </summary>
public class MainNoticesPanel : Behaviour, IInitializableUI
{
    public float showTime = 2f;
    public bool disappearAltogether = true;

    private readonly List<MainNotice> notices = new();

    public IReadOnlyList<MainNotice> Notices => notices;

    public float ShowTime => showTime;

    public bool DisappearAltogether => disappearAltogether;

    /// <summary>No turned-on notice has show time left.</summary>
    public bool IsDisappearStartSynced
    {
        get
        {
            for (int i = 0; i < notices.Count; i++)
            {
                if (notices[i].IsTurnedOn && notices[i].NormalizedShowTime < 1f)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public void OnInitializeUI()
    {
        notices.Clear();
        GameObject.GetComponentsInChildren(true, notices);
    }
}
