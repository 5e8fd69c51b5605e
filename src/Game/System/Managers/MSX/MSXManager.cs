/*
 * Drives the score by keeping one current track per set (menu, game, battle) and giving each clip
 * a volume to fade to; the clips do the fading themselves in their own Update. OnManagerInitialize
 * copies the public track lists into sets and maps each clip to the tracks that hold it, so later
 * edits to those lists have no effect until it runs again. From then on Update settles which
 * tracks run, replaces ended ones, keeps or releases clips, sets volumes and advances the tracks.
 * ChooseNext draws a track, while PlayTrack, PauseTrack and StopTrack change its state and consult
 * the shared map, so that a clip is not silenced under another active track.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The background music: menu tracks in the menu scene, game tracks in the main scene, battle tracks
/// for the ranks in the wolf's fight. Each set keeps one current track, chosen by weight among the
/// allowed ones that were not played last, and every clip fades towards the lowest volume the playing
/// tracks give it. A melody of its own may pause everything for a while. Clips made on demand are
/// held only while a current track of the scene's sets holds them, and handed back once silent.
/// </summary>
public class MSXManager : Manager<MSXManager>
{
    /// <summary>
    /// MSXClip falls back to this when no manager exists; at 0.33 per second a fade from 1 to 0
    /// takes about 3 seconds.
    /// </summary>
    public const float DefaultClipVolumeChangeSpeed = 0.33f;

    /// <summary>Master factor of every clip's volume.</summary>
    public float volume = 1f;

    /// <summary>How fast every clip fades, per second of real time.</summary>
    public float clipVolumeChangeSpeed = DefaultClipVolumeChangeSpeed;
    /// <summary>
    /// How many of the latest stopped tracks ChooseNext bars from the draw; at 0 a track that has
    /// just ended may be drawn again at once.
    /// </summary>
    public int menuPrevTracksExcludeCount;
    public List<MenuTrack> menuTracks = new();
    /// <summary>
    /// At 1, when track A of A and B ends, only B can follow. A set with a single track is exempt,
    /// because ChooseNext clamps the count to the set's size less one.
    /// </summary>
    public int gamePrevTracksExcludeCount = 1;
    public List<GameTrack> gameTracks = new();
    /// <summary>
    /// When false, a game track that has a clip with a battle volume plays on beside the battle
    /// track; one without such a clip is paused in a fight either way.
    /// </summary>
    public bool pauseGameTrackWhenBattleTrack = true;
    public int battlePrevTracksExcludeCount;
    public List<BattleTrack> battleTracks = new();

    private static readonly Func<IMusicTrack, float> priorityWeight = static track => track.Priority;
    /// <summary>
    /// Gives 0 to tracks that are not start tracks, so they drop out of a draw made with this
    /// weight.
    /// </summary>
    private static readonly Func<IMusicTrack, float> startTrackWeight = static track => track is GameTrack { firstLevelStartTrack: true } ? track.Priority : 0f;

    /// <summary>
    /// The sets hold the public lists' tracks as IMusicTrack, so the three kinds share one set of
    /// methods; ChooseNext recognises the game set by reference.
    /// </summary>
    private readonly List<IMusicTrack> menuSet = new();
    private readonly List<IMusicTrack> gameSet = new();
    private readonly List<IMusicTrack> battleSet = new();
    /// <summary>
    /// The recent lists run from oldest to newest and hold at most as many entries as their set; a
    /// track can appear more than once.
    /// </summary>
    private readonly List<IMusicTrack> prevMenuTracks = new();
    private readonly List<IMusicTrack> prevGameTracks = new();
    private readonly List<IMusicTrack> prevBattleTracks = new();
    private readonly List<IMusicTrack> allTracks = new();
    private readonly List<MSXClip> allClips = new();
    private readonly List<MSXClip> activeClips = new();
    /// <summary>
    /// Scratch list of ChooseNext, left empty on return.
    /// </summary>
    private readonly List<IMusicTrack> filteredTracks = new();
    /// <summary>
    /// Clips no current track of the scene wants and whose LetGo has not yet returned true;
    /// UpdateHeldClips asks them again each frame.
    /// </summary>
    private readonly List<MSXClip> lettingGo = new();
    private readonly Dictionary<MSXClip, HashSet<IMusicTrack>> clipToTracks = new();
    private IMusicTrack? curMenuTrack;
    private IMusicTrack? curGameTrack;
    private IMusicTrack? curBattleTrack;
    private bool isInitialized;
    /// <summary>
    /// Only a flag: the tracks are paused or resumed by the next UpdateActiveStates.
    /// </summary>
    private bool isPaused;

    public IReadOnlyList<MenuTrack> MenuTracks => menuTracks;

    public IReadOnlyList<GameTrack> GameTracks => gameTracks;

    public IReadOnlyList<BattleTrack> BattleTracks => battleTracks;

    public float ClipVolumeChangeSpeed => clipVolumeChangeSpeed;

    public IMusicTrack? CurMenuTrack => curMenuTrack;

    public IMusicTrack? CurGameTrack => curGameTrack;

    public IMusicTrack? CurBattleTrack => curBattleTrack;

    /// <summary>Every clip under the manager.</summary>
    public IReadOnlyList<MSXClip> AllClips => allClips;

    public bool IsMusicPaused => isPaused;

    /// <summary>
    /// False when there is no SceneChanger, so game music is the default.
    /// </summary>
    public static bool NeedMenuTrack => SceneChanger.Exists && SceneChanger.Instance!.CurActiveScene.Id == SceneId.Menu;

    public static bool NeedGameTrack => !NeedMenuTrack;

    public static bool NeedBattleTrack => !NeedMenuTrack && IsPlayerInCombat;

    /// <summary>A wolf not yet spawned is not in combat.</summary>
    public static bool IsPlayerInCombat => PlayerSpawner.IsPlayerSpawned && PlayerSpawner.Player?.DamageDealer is { IsInCombat: true };

    /// <summary>
    /// Counts as 1 without a PlayerManager, which lets the start-track rule in ChooseNext apply.
    /// </summary>
    public static int PlayerLevel => Manager<PlayerManager>.InstanceOrNull?.Level ?? 1;

    /// <summary>Fades every current track out until <see cref="UnPause"/>.</summary>
    public void Pause() => isPaused = true;

    /// <summary>The same tracks come back from where they were.</summary>
    public void UnPause() => isPaused = false;

    /// <summary>
    /// The order matters: the sets feed allTracks, and the clip map is built from allTracks and
    /// allClips.
    /// </summary>
    protected override void OnManagerInitialize()
    {
        menuSet.Clear();
        gameSet.Clear();
        battleSet.Clear();
        menuSet.AddRange(menuTracks);
        gameSet.AddRange(gameTracks);
        battleSet.AddRange(battleTracks);
        allTracks.Clear();
        allTracks.AddRange(menuSet);
        allTracks.AddRange(gameSet);
        allTracks.AddRange(battleSet);
        allClips.Clear();
        GetComponentsInChildren(false, allClips);
        clipToTracks.Clear();
        for (int c = 0; c < allClips.Count; c++)
        {
            var tracks = new HashSet<IMusicTrack>();
            for (int t = 0; t < allTracks.Count; t++)
            {
                if (Holds(allTracks[t], allClips[c]))
                {
                    tracks.Add(allTracks[t]);
                }
            }

            // A clip that no track holds still gets an entry, with an empty set.
            clipToTracks[allClips[c]] = tracks;
        }
    }

    protected override void OnManagerDestroy()
    {
    }

    /// <summary>
    /// The order within a frame matters. States come first so that ended tracks are judged on
    /// current states, and clips are held and volumes set only once the current tracks are final.
    /// Tracks advance last, so a run that ends there is replaced in the next frame.
    /// </summary>
    protected override void Update()
    {
        if (!isInitialized)
        {
            if (Time.FrameCount < 2)
            {
                return;
            }

            // The first choice passes no current track, which is what allows ChooseNext to open
            // the game music with a start track.
            curMenuTrack = ChooseNext(menuSet, prevMenuTracks, menuPrevTracksExcludeCount, null);
            curGameTrack = ChooseNext(gameSet, prevGameTracks, gamePrevTracksExcludeCount, null);
            curBattleTrack = ChooseNext(battleSet, prevBattleTracks, battlePrevTracksExcludeCount, null);
            UpdateActiveStates();
            UpdateHeldClips();
            // Volumes are first set in the next frame's Update, as this one returns here.
            isInitialized = true;
            return;
        }

        UpdateActiveStates();
        ChangeEndedTracks();
        UpdateHeldClips();
        UpdateClipVolumes();
        float deltaTime = Time.DeltaTime;
        for (int i = 0; i < allTracks.Count; i++)
        {
            allTracks[i].Update(deltaTime);
        }
    }

    /// <summary>
    /// A missing track holds nothing, so callers can pass a current track without checking it for
    /// null.
    /// </summary>
    private static bool Holds(IMusicTrack? track, MSXClip clip)
    {
        if (track == null)
        {
            return false;
        }

        IReadOnlyList<ClipData> entries = track.Clips;
        for (int i = 0; i < entries.Count; i++)
        {
            if (ReferenceEquals(entries[i].clip, clip))
            {
                return true;
            }
        }

        return false;
    }

    // Keeps playing a game track through a fight when one of its clips has a volume for fights.
    private static bool HasBattleClip(IMusicTrack track)
    {
        IReadOnlyList<ClipData> entries = track.Clips;
        for (int i = 0; i < entries.Count; i++)
        {
            // One such clip is enough. With battle volumes of 0 and 0.5 the track stays active,
            // the first clip fades to silence and the second plays on at its battle volume.
            if (entries[i] is GameTrack.GameClip { IsAllowedInBattle: true })
            {
                return true;
            }
        }

        return false;
    }

    // The clips the scene's current tracks can play soon stay made; the rest go back once silent.
    private void UpdateHeldClips()
    {
        bool isMenu = NeedMenuTrack;
        for (int i = 0; i < allClips.Count; i++)
        {
            MSXClip clip = allClips[i];
            // In the main scene the battle track's clips are wanted outside fights too, so they
            // are already held when one starts.
            bool isWanted = isMenu
                ? Holds(curMenuTrack, clip)
                : Holds(curGameTrack, clip) || Holds(curBattleTrack, clip);
            if (isWanted)
            {
                clip.Keep();
                // Cancels a release still pending when a track that holds the clip becomes current
                // again.
                lettingGo.Remove(clip);
            }
            else if (clip.IsHeld && !lettingGo.Contains(clip))
            {
                lettingGo.Add(clip);
            }
        }

        // Runs backwards so that RemoveAt does not make the loop skip an entry.
        for (int i = lettingGo.Count - 1; i >= 0; i--)
        {
            if (lettingGo[i].LetGo())
            {
                lettingGo.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Can run each frame because PlayTrack ignores active tracks and PauseTrack ignores those that
    /// are not active.
    /// </summary>
    private void UpdateActiveStates()
    {
        if (isPaused)
        {
            PauseTrack(curMenuTrack);
            PauseTrack(curGameTrack);
            PauseTrack(curBattleTrack);
            // Nothing is chosen or stopped while paused, so the current tracks are still there to
            // resume.
            return;
        }

        bool isInBattle = NeedBattleTrack;
        if (NeedMenuTrack)
        {
            if (curMenuTrack == null || !curMenuTrack.IsAllowed)
            {
                // Stopping before choosing puts the old track on the recent list, where the
                // exclude count can bar it. If nothing is allowed, the current track becomes null
                // and the choice is tried again in the next frame.
                StopTrack(curMenuTrack, menuSet, prevMenuTracks);
                curMenuTrack = ChooseNext(menuSet, prevMenuTracks, menuPrevTracksExcludeCount, curMenuTrack);
            }

            PlayTrack(curMenuTrack);
            PauseTrack(curGameTrack);
            PauseTrack(curBattleTrack);
        }
        else
        {
            if (curGameTrack == null || !curGameTrack.IsAllowed)
            {
                StopTrack(curGameTrack, gameSet, prevGameTracks);
                curGameTrack = ChooseNext(gameSet, prevGameTracks, gamePrevTracksExcludeCount, curGameTrack);
            }

            // In a fight this track may be paused again further down, in the same call and before
            // volumes are set.
            PlayTrack(curGameTrack);
            PauseTrack(curMenuTrack);
            if (!isInBattle)
            {
                PauseTrack(curBattleTrack);
            }
        }

        if (!isInBattle)
        {
            return;
        }

        if (curGameTrack != null && !HasBattleClip(curGameTrack))
        {
            PauseTrack(curGameTrack);
        }

        if (curBattleTrack == null || !curBattleTrack.IsAllowed)
        {
            IMusicTrack? next = ChooseNext(battleSet, prevBattleTracks, battlePrevTracksExcludeCount, curBattleTrack);
            // When no track fits the fight, the current battle track is kept instead of becoming
            // null, so one already playing goes on.
            if (next != null)
            {
                // The ranks in the fight changed: the old track ends first, so only one battle track plays.
                if (!ReferenceEquals(next, curBattleTrack))
                {
                    StopTrack(curBattleTrack, battleSet, prevBattleTracks);
                }

                curBattleTrack = next;
                StopTrack(curBattleTrack, battleSet, prevBattleTracks);
            }
        }

        PlayTrack(curBattleTrack);
        // Tests the state after PlayTrack, so the game track gives way only to a battle track that
        // is really running.
        if (pauseGameTrackWhenBattleTrack && curBattleTrack is { CurState: MusicTrackState.Active })
        {
            PauseTrack(curGameTrack);
        }

        PauseTrack(curMenuTrack);
    }

    /// <summary>
    /// Draws by weight among tracks that are allowed, have a priority above 0 and are not barred as
    /// recent; returns null when none is left. The current track matters only for the game set,
    /// where null means the music is being opened.
    /// </summary>
    private IMusicTrack? ChooseNext(List<IMusicTrack> set, List<IMusicTrack> recent, int excludeCount, IMusicTrack? current)
    {
        filteredTracks.Clear();
        // Exclusion alone cannot rule out a whole set of distinct tracks: with 3 tracks and a
        // count of 5, k is 2; with one track or none it is 0.
        int k = Math.Clamp(excludeCount, 0, Math.Max(0, set.Count - 1));
        for (int i = 0; i < set.Count; i++)
        {
            IMusicTrack track = set[i];
            if (!IsExcluded(track, recent, k) && track.IsAllowed && track.Priority > 0f)
            {
                filteredTracks.Add(track);
            }
        }

        if (filteredTracks.Count == 0)
        {
            return null;
        }

        if (ReferenceEquals(set, gameSet) && current == null)
        {
            bool hasStartTrack = false;
            for (int i = 0; i < filteredTracks.Count; i++)
            {
                hasStartTrack |= filteredTracks[i] is GameTrack { firstLevelStartTrack: true };
            }

            // With a start track of priority 2 and another track of priority 5, level 1 weighs
            // them 2 to 0 and any other level 2 to 5.
            Func<IMusicTrack, float> weight = hasStartTrack && PlayerLevel == 1 ? startTrackWeight : priorityWeight;
            IMusicTrack? drawn = filteredTracks.Random(weight);
            // The filter checked the priority, not this weight, so a drawn track that weighs 0
            // here is turned down.
            IMusicTrack? result = drawn != null && drawn.IsAllowed && weight(drawn) > 0f ? drawn : null;
            filteredTracks.Clear();
            return result;
        }

        IMusicTrack? chosen = filteredTracks.Random(priorityWeight);
        filteredTracks.Clear();
        return chosen;
    }

    // Among the last k stopped tracks of the set.
    private static bool IsExcluded(IMusicTrack track, List<IMusicTrack> recent, int k)
    {
        // The newest entries are at the end. A list shorter than k is searched whole, and a k of 0
        // excludes nothing.
        for (int i = Math.Max(0, recent.Count - k); i < recent.Count; i++)
        {
            if (ReferenceEquals(recent[i], track))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Starts a stopped track or resumes a paused one. It sets no target volumes; UpdateClipVolumes
    /// raises them once the track is active.
    /// </summary>
    private void PlayTrack(IMusicTrack? track)
    {
        if (track == null || !track.IsAllowed || track.CurState == MusicTrackState.Active)
        {
            return;
        }

        // Must be read before track.Play() changes the state; a resumed track is not fresh, so its
        // clips keep their place.
        bool isFresh = track.CurState == MusicTrackState.Stopped;
        IReadOnlyList<ClipData> entries = track.Clips;
        for (int i = 0; i < entries.Count; i++)
        {
            MSXClip? clip = entries[i].clip;
            // A clip already sounding, because it is shared or still fading out, runs on without a
            // jump.
            if (clip != null && !clip.IsPlaying)
            {
                clip.Play(entries[i].restartOnActivate && isFresh);
            }
        }

        track.Play();
    }

    /// <summary>
    /// Fades the track's clips to 0 and leaves it current, so PlayTrack can resume it.
    /// </summary>
    private void PauseTrack(IMusicTrack? track)
    {
        if (track == null || track.CurState != MusicTrackState.Active)
        {
            return;
        }

        track.Pause();
        IReadOnlyList<ClipData> entries = track.Clips;
        for (int i = 0; i < entries.Count; i++)
        {
            MSXClip? clip = entries[i].clip;
            if (clip != null && !IsSharedWithActive(clip, track))
            {
                clip.SetTargetVolume(0f);
            }
        }
    }

    /// <summary>
    /// Ends the run and records the track as recent, even if it never became active. The caller
    /// must pass the set and recent list the track belongs to.
    /// </summary>
    private void StopTrack(IMusicTrack? track, List<IMusicTrack> set, List<IMusicTrack> recent)
    {
        if (track == null)
        {
            return;
        }

        recent.Add(track);
        // One entry is added per call, so dropping one is enough: in a set of 3, the fourth stop
        // pushes out the first.
        if (recent.Count > set.Count)
        {
            recent.RemoveAt(0);
        }

        IReadOnlyList<ClipData> entries = track.Clips;
        for (int i = 0; i < entries.Count; i++)
        {
            MSXClip? clip = entries[i].clip;
            if (clip != null && !IsSharedWithActive(clip, track))
            {
                // Unlike the fade in PauseTrack, this also cancels a start still waiting for the
                // clip to be synthesised.
                clip.Stop();
            }
        }

        track.Stop();
    }

    /// <summary>
    /// Tells whether another active track holds the clip, in which case pausing or stopping this
    /// track must leave its volume alone.
    /// </summary>
    private bool IsSharedWithActive(MSXClip clip, IMusicTrack track)
    {
        if (!clipToTracks.TryGetValue(clip, out HashSet<IMusicTrack>? tracks))
        {
            return false;
        }

        foreach (IMusicTrack other in tracks)
        {
            if (!ReferenceEquals(other, track) && other.CurState == MusicTrackState.Active)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Looks at active tracks only, so a paused track is not replaced until it plays again. If the
    /// same track is drawn again, it starts a fresh run, because StopTrack came first.
    /// </summary>
    private void ChangeEndedTracks()
    {
        if (curMenuTrack is { CurState: MusicTrackState.Active, HasReachedEnd: true })
        {
            StopTrack(curMenuTrack, menuSet, prevMenuTracks);
            curMenuTrack = ChooseNext(menuSet, prevMenuTracks, menuPrevTracksExcludeCount, curMenuTrack);
            PlayTrack(curMenuTrack);
        }

        if (curGameTrack is { CurState: MusicTrackState.Active, HasReachedEnd: true })
        {
            StopTrack(curGameTrack, gameSet, prevGameTracks);
            curGameTrack = ChooseNext(gameSet, prevGameTracks, gamePrevTracksExcludeCount, curGameTrack);
            PlayTrack(curGameTrack);
        }

        if (curBattleTrack is { CurState: MusicTrackState.Active, HasReachedEnd: true })
        {
            StopTrack(curBattleTrack, battleSet, prevBattleTracks);
            curBattleTrack = ChooseNext(battleSet, prevBattleTracks, battlePrevTracksExcludeCount, curBattleTrack);
            PlayTrack(curBattleTrack);
        }
    }

    // A clip of several playing tracks takes the lowest of their volumes.
    private void UpdateClipVolumes()
    {
        activeClips.Clear();
        for (int t = 0; t < allTracks.Count; t++)
        {
            IMusicTrack track = allTracks[t];
            // Clips held only by paused or stopped tracks are not gathered, so the target of 0 set
            // by PauseTrack or StopTrack stands.
            if (track.CurState != MusicTrackState.Active || track.HasReachedEnd)
            {
                continue;
            }

            IReadOnlyList<ClipData> entries = track.Clips;
            for (int i = 0; i < entries.Count; i++)
            {
                if (entries[i].clip is { } clip && !activeClips.Contains(clip))
                {
                    activeClips.Add(clip);
                }
            }
        }

        for (int c = 0; c < activeClips.Count; c++)
        {
            MSXClip clip = activeClips[c];
            // Also the ceiling: a product above 1 still gives 1.
            float d = 1f;
            if (clipToTracks.TryGetValue(clip, out HashSet<IMusicTrack>? tracks))
            {
                foreach (IMusicTrack track in tracks)
                {
                    if (track.CurState != MusicTrackState.Active)
                    {
                        continue;
                    }

                    IReadOnlyList<ClipData> entries = track.Clips;
                    for (int i = 0; i < entries.Count; i++)
                    {
                        if (ReferenceEquals(entries[i].clip, clip))
                        {
                            // If one track gives 1 x 0.8 x 1 = 0.8 and another 1 x 0.5 x 0.5 =
                            // 0.25, the clip gets 0.25. Entry volumes are read anew each frame, so
                            // a GameClip moves to its battle volume as soon as a fight starts.
                            d = MathF.Min(d, volume * track.Volume * entries[i].Volume);
                        }
                    }
                }
            }

            // The clip multiplies this by its own volume, so 0.25 on a clip of volume 0.5 becomes
            // a target of 0.125.
            clip.SetTargetVolume(d);
        }

        activeClips.Clear();
    }
}
