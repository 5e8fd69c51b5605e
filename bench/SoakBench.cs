using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Input;
using Howlwood.Game;

namespace Howlwood.Bench;

/// <summary>
/// A long headless session of the real game: it boots to the menu, plays, and then presses random
/// keys, taps and drags at full speed for the asked number of game hours, travelling every ten game
/// minutes to where creatures live, saving now and then and
/// now and then starting the program again from its saves. Every game hour it prints the managed
/// heap, the working set, the creatures, effects, world panels and pooled objects, and every error
/// or exception logged since the last report, so that a leak or a fault over hours shows as a trend.
/// </summary>
public static class SoakBench
{
    public const string Mode = "soak";

    private const float Delta = 1f / 30f;
    private const double SaveEverySeconds = 5 * 60;
    private const double RestartEverySeconds = 3 * 3600;
    private const double TravelEverySeconds = 10 * 60;

    // Keys a player uses in play; Escape and the map come now and then, so windows open and close too.
    private static readonly Key[] PlayKeys =
    {
        Key.W, Key.A, Key.S, Key.D, Key.LeftShift, Key.Space, Key.E, Key.F, Key.Q, Key.R, Key.T, Key.G, Key.C, Key.V, Key.X, Key.Z, Key.B,
    };

    private static readonly Key[] RareKeys = { Key.M, Key.Escape, Key.Enter };

    public static int Run(IReadOnlyList<string> args)
    {
        bool isDryRun = args.Contains(Program.DryFlag);
        double hours = 24;
        for (int i = 1; i < args.Count; i++)
        {
            if (double.TryParse(args[i], NumberStyles.Float, CultureInfo.InvariantCulture, out double asked) && asked > 0)
            {
                hours = asked;
            }
        }

        // A dry run proves the loop in a few game minutes, with a report each minute.
        double reportEvery = isDryRun ? 60 : 3600;
        double totalSeconds = isDryRun ? 180 : hours * 3600;
        using var host = new HeadlessHost();
        return new Session(host, totalSeconds, reportEvery).Run();
    }

    private sealed class Session
    {
        private readonly HeadlessHost host;
        private readonly double totalSeconds;
        private readonly double reportEvery;
        private readonly Random random = new(7);
        private readonly List<(Key Key, int Frames)> heldKeys = new();
        private double played;
        private double nextReport;
        private double nextSave = SaveEverySeconds;
        private double nextRestart = RestartEverySeconds;
        private double nextTravel = TravelEverySeconds;
        private int travels;
        private double outOfPlaySince;
        private int dragFrames;
        private Vector2 dragAt;
        private int restarts;
        private int saves;
        private int errorsTotal;

        public Session(HeadlessHost host, double totalSeconds, double reportEvery)
        {
            this.host = host;
            this.totalSeconds = totalSeconds;
            this.reportEvery = reportEvery;
            nextReport = reportEvery;
        }

        public int Run()
        {
            Log.Echo = null;
            GameRandom.Seed(1);
            var clock = Stopwatch.StartNew();
            if (!Start())
            {
                return 1;
            }

            Console.WriteLine($"Soak: {totalSeconds / 3600:F2} game hours in {Delta * 1000:F1} ms frames; a report every {reportEvery / 60:F0} game minutes.");
            Console.WriteLine("game time | real time | managed heap | working set | creatures (pooled) | effects (idle) | world panels (hidden) | objects | saves | restarts | travels | errors");
            Report(clock);
            while (played < totalSeconds)
            {
                Play();
                HostFrame.Step(Delta, host);
                played += Delta;
                if (Runtime.HasQuit)
                {
                    // A random tap found Quit: the player starts the game again.
                    if (!Restart())
                    {
                        return 1;
                    }
                }
                else if (played >= nextRestart)
                {
                    nextRestart += RestartEverySeconds;
                    host.Quit();
                    if (!Restart())
                    {
                        return 1;
                    }
                }
                else if (played >= nextTravel)
                {
                    nextTravel += TravelEverySeconds;
                    Travel();
                }
                else if (played >= nextSave)
                {
                    nextSave += SaveEverySeconds;
                    SaveManager.InstanceOrNull?.SaveToLocal();
                    saves++;
                }

                if (played >= nextReport)
                {
                    nextReport += reportEvery;
                    Report(clock);
                }
            }

            host.Quit();
            Console.WriteLine($"Soak ended after {played / 3600:F2} game hours in {clock.Elapsed.TotalMinutes:F1} real minutes: {errorsTotal} errors or exceptions, {saves} saves, {restarts} restarts, {travels} travels.");
            return errorsTotal == 0 ? 0 : 1;
        }

        private bool Start()
        {
            try
            {
                host.BootToMenu();
                host.PlayToMainScene();
                return true;
            }
            catch (InvalidOperationException exception)
            {
                Console.Error.WriteLine("soak: " + exception.Message);
                return false;
            }
        }

        private bool Restart()
        {
            restarts++;
            heldKeys.Clear();
            dragFrames = 0;
            if (!Runtime.HasQuit)
            {
                host.Quit();
            }

            host.Restart();
            return Start();
        }

        // One frame of a restless player: keys held for a while, now and then a tap or a drag.
        private void Play()
        {
            for (int i = heldKeys.Count - 1; i >= 0; i--)
            {
                (Key key, int frames) = heldKeys[i];
                if (frames <= 1)
                {
                    host.ReleaseKey(key);
                    heldKeys.RemoveAt(i);
                }
                else
                {
                    heldKeys[i] = (key, frames - 1);
                }
            }

            if (heldKeys.Count < 3 && random.NextDouble() < 0.08)
            {
                Key key = PlayKeys[random.Next(PlayKeys.Length)];
                if (!heldKeys.Exists(k => k.Key == key))
                {
                    host.HoldKey(key);
                    heldKeys.Add((key, 1 + random.Next(120)));
                }
            }

            if (random.NextDouble() < 0.002)
            {
                Key key = RareKeys[random.Next(RareKeys.Length)];
                host.HoldKey(key);
                heldKeys.Add((key, 1));
            }

            StepPointer();
            UnstickWindows();
        }

        private void StepPointer()
        {
            if (dragFrames > 0)
            {
                dragFrames--;
                Vector2 move = new((float)(random.NextDouble() - 0.5) * 40f, (float)(random.NextDouble() - 0.5) * 10f);
                dragAt = Vector2.Clamp(dragAt + move, Vector2.Zero, new Vector2(HeadlessHost.ScreenWidth - 1, HeadlessHost.ScreenHeight - 1));
                host.Pointer(new Pointer(0, dragAt, move, dragFrames == 0 ? PointerPhase.Ended : PointerPhase.Moved));
                return;
            }

            double roll = random.NextDouble();
            if (roll < 0.01)
            {
                // A tap: press and release in one frame, as a touchpad sends it.
                Vector2 at = RandomPoint();
                host.Pointer(at, PointerPhase.Began);
                host.Pointer(at, PointerPhase.Ended);
            }
            else if (roll < 0.015)
            {
                dragAt = RandomPoint();
                dragFrames = 5 + random.Next(40);
                host.Pointer(dragAt, PointerPhase.Began);
            }
        }

        // Now and then the player travels far, as the map's jump does: to where some creatures live, so that fights,
        // spawning and pooling run all over the world and not only around the den.
        private void Travel()
        {
            Player? wolf = PlayerSpawner.Player;
            IReadOnlyList<HabitatArea>? habitats = EnemySpawner.Exists ? EnemySpawner.Instance?.HabitatAreas : null;
            if (wolf?.Movement == null || habitats == null || habitats.Count == 0)
            {
                return;
            }

            HabitatArea habitat = habitats[random.Next(habitats.Count)];
            Vector3 near = habitat.Center + new Vector3((float)(random.NextDouble() - 0.5) * 20f, 0f, (float)(random.NextDouble() - 0.5) * 20f);
            wolf.Movement.TeleportAndGround(near, Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)(random.NextDouble() * Math.PI * 2)));
            travels++;
        }

        private Vector2 RandomPoint() => new(random.Next(HeadlessHost.ScreenWidth), random.Next(HeadlessHost.ScreenHeight));

        // A window left open (the menu, a death, a chest) would end the play: after a while the player answers it.
        private void UnstickWindows()
        {
            if (GameWindow.Instance?.IsOpened == true)
            {
                outOfPlaySince = played;
                return;
            }

            if (played - outOfPlaySince < 20)
            {
                return;
            }

            outOfPlaySince = played;
            if (MenuWindow.Instance?.IsOpened == true)
            {
                host.Click("MenuWindow/Panel/PlayButton");
                return;
            }

            host.HoldKey(Key.Enter);
            heldKeys.Add((Key.Enter, 1));
        }

        private void Report(Stopwatch clock)
        {
            List<string> faults;
            lock (host.Entries)
            {
                faults = host.Entries.Where(e => e.Type is LogType.Error or LogType.Exception).Select(e => e.Message).ToList();

                // The host keeps every line; over a day that would be the leak this run looks for.
                host.Entries.Clear();
            }

            errorsTotal += faults.Count;
            int creatures = GameObject.FindObjectsOfType<NPC>().Count;
            int allCreatures = GameObject.FindObjectsOfType<NPC>(true).Count;
            VFXSpawner? effects = VFXSpawner.Exists ? VFXSpawner.Instance : null;
            int liveEffects = effects?.SpawnedCount ?? 0;
            int allEffects = GameObject.FindObjectsOfType<VFXEffect>(true).Count;
            int panels = GameObject.FindObjectsOfType<ExternalPanel>().Count;
            int allPanels = GameObject.FindObjectsOfType<ExternalPanel>(true).Count;
            int objects = GameObject.FindObjectsOfType<Transform>(true).Count;
            using var process = Process.GetCurrentProcess();
            Console.WriteLine(string.Format(
                CultureInfo.InvariantCulture,
                "{0,6:F2} h | {1,6:F1} min | {2,7:F1} MiB | {3,7:F1} MiB | {4,4} ({5}) | {6,4} ({7}) | {8,4} ({9}) | {10,6} | {11,4} | {12,3} | {13,4} | {14}",
                played / 3600,
                clock.Elapsed.TotalMinutes,
                GC.GetTotalMemory(false) / (1024.0 * 1024.0),
                process.WorkingSet64 / (1024.0 * 1024.0),
                creatures,
                allCreatures - creatures,
                liveEffects,
                allEffects - liveEffects,
                panels,
                allPanels - panels,
                objects,
                saves,
                restarts,
                travels,
                faults.Count));
            foreach (string fault in faults.Distinct().Take(10))
            {
                Console.WriteLine("  logged: " + fault);
            }
        }
    }
}
