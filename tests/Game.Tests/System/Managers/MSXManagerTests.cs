/*
 * Drives MSXManager through simulated frames and checks which game or battle track is current, its
 * state and the volumes of its clips. Each test builds a Rigged, adds tracks to it, calls Wake and
 * then steps the host, since tracks change and fades advance only as frames run. Fighting puts a
 * squad of a chosen rank into combat, which is what brings battle tracks in. The tests share one
 * silent clip and a fixed random seed, so track choices repeat from run to run.
 */
using System.Numerics;
using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;
using Howlwood.Game.Tests.Combat;

namespace Howlwood.Game.Tests.Music;

public sealed class MSXManagerTests : IDisposable
{
    /// <summary>
    /// 22050 frames a second in 2 channels for 8 seconds, all zero samples. Tests that wait for a
    /// wrap or compare play positions depend on this 8 second length.
    /// </summary>
    private static readonly AudioClip Loop = AudioClip.Create("loop", new float[22050 * 2 * 8], 2, 22050);

    private readonly HeadlessHost host = new();
    private readonly FightRig rig;

    public MSXManagerTests()
    {
        GameRandom.Seed(17);
        // The rig is built here and not in a field initialiser, so that the host already exists
        // and the seed is set.
        rig = new FightRig();
        rig.Players.level = 1;
    }

    public void Dispose()
    {
        // One test stops time through this static value, which would otherwise stay at zero for
        // the tests that follow.
        Time.TimeScale = 1f;
        host.Dispose();
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(1, true)]
    public void WithAnExclusionOfOneAGameTrackFollowsItselfOnlyWhenItIsTheOnlyOne(int trackCount, bool mayRepeat)
    {
        var rigged = new Rigged();
        for (int i = 0; i < trackCount; i++)
        {
            rigged.Game("Game" + i, seconds: 1f);
        }

        MSXManager manager = rigged.Wake();
        var runs = new List<IMusicTrack>();
        IMusicTrack? last = null;
        float lastTime = 0f;
        // Tracks of 1 second over 40 simulated seconds give enough changes for the check on more
        // than 20 runs, without which zero repeats could pass on hardly any data.
        for (int frame = 0; frame < HeadlessHost.FramesIn(40f); frame++)
        {
            host.Step();
            if (manager.CurGameTrack is GameTrack current)
            {
                // A new run: another track, or the same one started afresh.
                if (!ReferenceEquals(current, last) || current.CurTime < lastTime)
                {
                    runs.Add(current);
                }

                last = current;
                lastTime = current.CurTime;
            }
        }

        Assert.True(runs.Count > 20, $"only {runs.Count} runs");
        int repeats = 0;
        for (int i = 1; i < runs.Count; i++)
        {
            repeats += ReferenceEquals(runs[i - 1], runs[i]) ? 1 : 0;
        }

        // With one track each run after the first is a repeat, so 21 runs give 20 repeats; with
        // three tracks none may be.
        Assert.Equal(mayRepeat ? runs.Count - 1 : 0, repeats);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void AtLevelOneTheFirstGameTrackIsAlwaysTheStartTrack(int level, bool isAlwaysStart)
    {
        rig.Players.level = level;
        int starts = 0;
        for (int seed = 0; seed < 40; seed++)
        {
            GameRandom.Seed(seed);
            var rigged = new Rigged();
            rigged.Game("Meadow");
            rigged.Game("Dawn").firstLevelStartTrack = true;
            rigged.Game("Dusk");
            // placeholder
            MSXManager manager = rigged.Wake();
            host.Step(3);
            if (manager.CurGameTrack is GameTrack { firstLevelStartTrack: true })
            {
                starts++;
            }

            // Each seed gets its own manager, so the old one and its child clips are removed
            // before the next is built.
            EngineObject.DestroyImmediate(manager.GameObject);
            host.Step();
        }

        // At level 1 all 40 seeds must open with Dawn. At level 2 Dawn is one of three candidates,
        // so an even pick gives about 13 of 40, and 4 to 29 leaves room for chance.
        Assert.True(isAlwaysStart ? starts == 40 : starts is > 3 and < 30, $"{starts} of 40 runs opened with the start track");
    }

    [Fact]
    public void AFightPlaysTheTrackOfItsRanksAndABossJoiningDoesNotChangeIt()
    {
        var rigged = new Rigged();
        rigged.Game("Meadow");
        BattleTrack hunt = rigged.Battle("Hunt", EnemyRank.Simple, EnemyRank.Convoy);
        BattleTrack showdown = rigged.Battle("Showdown", EnemyRank.MiniBoss, EnemyRank.Boss);
        MSXManager manager = rigged.Wake();
        host.Step(3);

        Squad pack = Fighting(EnemyRank.Simple);
        host.Step(2);
        // Taken before the boss arrives, so that the later comparison shows the track was kept and
        // not merely chosen again late.
        IMusicTrack? inFight = manager.CurBattleTrack;
        Fighting(EnemyRank.Boss);
        host.Step(2);

        Assert.Same(hunt, inFight);
        Assert.Same(hunt, manager.CurBattleTrack);
        Assert.Equal(MusicTrackState.Active, hunt.CurState);
        Assert.Equal(MusicTrackState.Paused, manager.CurGameTrack!.CurState);
        Assert.NotEqual(MusicTrackState.Active, showdown.CurState);
        Assert.True(pack.IsInCombat);
    }

    [Fact]
    public void WhenTheRanksChangeOnlyTheNewBattleTrackPlaysAndTheOldOneFadesOut()
    {
        var rigged = new Rigged();
        rigged.Game("Meadow");
        BattleTrack hunt = rigged.Battle("Hunt", EnemyRank.Simple);
        BattleTrack showdown = rigged.Battle("Showdown", EnemyRank.Boss);
        MSXManager manager = rigged.Wake();
        host.Step(3);
        Squad pack = Fighting(EnemyRank.Simple);
        host.StepSeconds(3f);

        Fighting(EnemyRank.Boss);
        // The boss squad joins before the first squad leaves, so combat never stops in between and
        // the change comes from the ranks alone.
        CombatRig.SetInCombat(pack, false);
        // Four seconds outlast a full fade, which takes about three, so the old clips can be
        // expected at exactly zero.
        host.StepSeconds(4f);

        Assert.Same(showdown, manager.CurBattleTrack);
        Assert.Equal(MusicTrackState.Active, showdown.CurState);
        Assert.NotEqual(MusicTrackState.Active, hunt.CurState);
        Assert.All(hunt.clips, entry => Assert.Equal(0f, entry.clip!.CurVolume));
        Assert.All(showdown.clips, entry => Assert.True(entry.clip!.CurVolume > 0.9f));
    }

    [Fact]
    public void LeavingTheFightFadesTheBattleClipsInRealTimeAndBringsTheGameTrackBack()
    {
        var rigged = new Rigged();
        GameTrack meadow = rigged.Game("Meadow");
        BattleTrack hunt = rigged.Battle("Hunt", EnemyRank.Simple);
        MSXManager manager = rigged.Wake();
        host.StepSeconds(4f);
        Squad pack = Fighting(EnemyRank.Simple);
        host.StepSeconds(4f);
        float inFight = hunt.clips[0].clip!.CurVolume;
        float gameInFight = meadow.clips[0].clip!.CurVolume;

        CombatRig.SetInCombat(pack, false);
        // With game time stopped, only a fade that runs on real time can still move the volumes.
        Time.TimeScale = 0f;
        host.Step(HeadlessHost.FramesIn(1f) + 1);
        float afterOneSecond = hunt.clips[0].clip!.CurVolume;
        float gameAfterOneSecond = meadow.clips[0].clip!.CurVolume;

        Assert.Equal(1f, inFight, 3);
        Assert.Equal(0f, gameInFight, 3);
        // A full fade takes about 3 seconds, so after one second the battle clip has dropped by a
        // third to about 0.67 and the game clip has risen to about 0.33. The states below have
        // already switched, as they don't wait for the fade.
        Assert.InRange(afterOneSecond, 1f - 0.35f, 1f - 0.31f);
        Assert.InRange(gameAfterOneSecond, 0.31f, 0.35f);
        Assert.Equal(MusicTrackState.Paused, hunt.CurState);
        Assert.Equal(MusicTrackState.Active, meadow.CurState);
        Assert.Same(meadow, manager.CurGameTrack);
    }

    [Fact]
    public void PauseFadesEveryCurrentTrackOutAndUnPauseBringsTheSameTracksBackWhereTheyWere()
    {
        var rigged = new Rigged();
        GameTrack meadow = rigged.Game("Meadow");
        rigged.Game("Dusk");
        MSXManager manager = rigged.Wake();
        host.StepSeconds(4f);
        // Either of the two tracks may have been picked, so the test remembers whichever is
        // playing and later demands that same one.
        IMusicTrack? before = manager.CurGameTrack;
        MSXClip clip = before!.Clips[0].clip!;

        manager.Pause();
        host.StepSeconds(4f);
        float pausedVolume = clip.CurVolume;
        float heldAt = clip.CurTime;
        bool wasHeld = clip.IsPaused;

        // A held stem gives its mixer voice back: a paused game must not keep the mixer's voices.
        int heldVoices = Howlwood.Engine.Audio.AudioEngine.Instance.ActiveVoiceCount;
        // Two more paused seconds show that the position stands still once the clip is held.
        host.StepSeconds(2f);
        float stillAt = clip.CurTime;
        manager.UnPause();
        host.StepSeconds(0.5f);
        float resumedAt = clip.CurTime;
        host.StepSeconds(3.5f);

        Assert.Equal(0f, pausedVolume);
        Assert.True(wasHeld);
        Assert.Equal(0, heldVoices);
        Assert.Equal(heldAt, stillAt, 3);
        Assert.Same(before, manager.CurGameTrack);
        Assert.Equal(MusicTrackState.Active, before.CurState);
        Assert.Equal(1f, clip.CurVolume, 3);
        // The position wraps at the clip's 8 seconds: held at 7.8, it should read 0.3 half a
        // second after resuming. One decimal of tolerance absorbs frame steps.
        Assert.Equal((heldAt + 0.5f) % Loop.Length, resumedAt, 1);
        Assert.NotNull(meadow);
    }

    [Fact]
    public void AClipSharedByTwoPlayingTracksTakesTheLowerOfTheirVolumes()
    {
        var rigged = new Rigged();
        MSXClip air = rigged.Clip("Air");
        GameTrack meadow = rigged.Game("Meadow");
        meadow.clips.Add(new GameTrack.GameClip(air, 0.8f, 0.7f));
        BattleTrack hunt = rigged.Battle("Hunt", EnemyRank.Simple);
        hunt.clips.Add(new ClipData(air, 0.5f));
        MSXManager manager = rigged.Wake();
        // Keeps the game track active during the fight; otherwise it would be paused and the two
        // tracks would not both claim the shared clip.
        manager.pauseGameTrackWhenBattleTrack = false;
        host.StepSeconds(1f);
        float alone = air.targetVolume;
        Fighting(EnemyRank.Simple);
        host.Step(2);

        Assert.Equal(0.8f, alone, 4);
        Assert.Equal(MusicTrackState.Active, meadow.CurState);
        Assert.Equal(MusicTrackState.Active, hunt.CurState);
        // Meadow asks for 0.8 and Hunt for 0.5, so the clip gets 0.5. The target is checked, not
        // the current volume, because two frames are too short for the fade to arrive.
        Assert.Equal(0.5f, air.targetVolume, 4);
        // Meadow's own pads are not among Hunt's clips, so their target falls to zero even though
        // Meadow is still active.
        Assert.Equal(0f, meadow.clips[0].clip!.targetVolume, 4);
    }

    [Fact]
    public void ATrackWithoutADurationEndsWhenItsClipWrapsAround()
    {
        var rigged = new Rigged();
        GameTrack once = rigged.Game("Once");
        once.specialDuration = false;
        once.clips[0].restartOnActivate = false;
        GameTrack other = rigged.Game("Other");
        // The tiny priority makes Once the expected opener, which the first assertion confirms.
        other.priority = 0.0001f;
        MSXManager manager = rigged.Wake();
        host.Step(3);
        IMusicTrack? first = manager.CurGameTrack;
        // Stops about a second short of the 8 second wrap; the next 1.5 seconds carry playback
        // past it.
        host.StepSeconds(Loop.Length - 1f);
        IMusicTrack? beforeWrap = manager.CurGameTrack;
        host.StepSeconds(1.5f);

        Assert.Same(once, first);
        Assert.Same(once, beforeWrap);
        Assert.Same(other, manager.CurGameTrack);
    }

    /// <summary>
    /// Each call makes a new squad, so a second call adds to the fight without touching the first.
    /// The squad is returned so a test can take it out of combat again.
    /// </summary>
    private Squad Fighting(EnemyRank rank)
    {
        var squad = new Squad();
        rig.Creature(rank + "Creature", squad, new Vector3(3f, 0f, 3f), rank: rank);
        CombatRig.SetInCombat(squad, true);
        return squad;
    }

    /// <summary>A manager with silent looping clips, built asleep and woken once its tracks are in place.</summary>
    private sealed class Rigged
    {
        private readonly MSXManager manager;

        public Rigged()
        {
            // Awake stays suspended from here until Wake, so every Rigged needs its Wake call
            // before the host is stepped.
            Runtime.SuspendAwake();
            manager = new GameObject(nameof(MSXManager)).AddComponent<MSXManager>();
        }

        public List<IMusicTrack> Tracks { get; } = new();

        public MSXClip Clip(string name)
        {
            // Being a child of the manager, the clip's object goes away when a test destroys the
            // manager.
            var go = new GameObject(name, manager.Transform);
            AudioSource source = go.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.IsLooping = true;
            // Starting silent and not playing by itself, the source is heard only once the manager
            // starts it and raises its volume.
            source.Volume = 0f;
            source.Clip = Loop;
            MSXClip clip = go.AddComponent<MSXClip>();
            clip.source = source;
            return clip;
        }

        public GameTrack Game(string name, float seconds = 200f)
        {
            // Equal ends of the range fix the length exactly. The default of 200 seconds outlasts
            // the tests that use it, so no track ends in the middle of one.
            var track = new GameTrack { name = name, duration = new FloatRange(seconds, seconds) };
            track.clips.Add(new GameTrack.GameClip(Clip(name + "_Pads"), 1f, 0f, restartOnActivate: true));
            manager.gameTracks.Add(track);
            Tracks.Add(track);
            return track;
        }

        public BattleTrack Battle(string name, params EnemyRank[] ranks)
        {
            var track = new BattleTrack { name = name };
            // The ranks given here are what the manager matches against the ranks in the fight.
            track.battleMask.AddRange(ranks);
            track.clips.Add(new ClipData(Clip(name + "_Pads"), 1f, restartOnActivate: true));
            manager.battleTracks.Add(track);
            Tracks.Add(track);
            return track;
        }

        public MSXManager Wake()
        {
            Runtime.ResumeAwake();
            return manager;
        }
    }
}
