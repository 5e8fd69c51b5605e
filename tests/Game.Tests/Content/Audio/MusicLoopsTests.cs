/*
 * Guards the generated music loops and the way GameSounds makes, shares and frees them. Loops are
 * compared by Hash, one FNV-1a value per layer, against the recorded table or against an earlier
 * rendering. The remaining tests follow the holding path: WantMusic allows making, HoldMusic asks
 * for a theme, WaitFor polls until the worker has delivered it, and DropMusic gives it back.
 */
using Howlwood.Engine.Audio;
using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Content;

public sealed class MusicLoopsTests
{
    // FNV-1a of each layer's samples, taken from the loops as they were made all at once at start-up.
    private static readonly Dictionary<MusicTheme, string> Loops = new()
    {
        [MusicTheme.Moonlit] = "0811d21250afa6b4 2daca5f4f0f0e1c9",
        [MusicTheme.Meadow] = "be18a9e7b69beeba c50b0eb0672d2314",
        [MusicTheme.Dusk] = "4b8a547f0bcc2a96 75e2eb288ebe0ff4",
        [MusicTheme.Hunt] = "fd2d8b39a4012ca0 3785a759a6e1e498",
        [MusicTheme.Hearth] = "d78db8558508fb4d cbacfa54e48198c1",
        [MusicTheme.Dawn] = "3c26ddf2755ef664 685f852bfce8ca56",
        [MusicTheme.Brook] = "9f4189a362bcf6ac b247f330a58e377b",
        [MusicTheme.Showdown] = "65638cef7102f535 399b7042a45c5588",
        [MusicTheme.NightAir] = "a7a71fb6c7b6d66c",
        [MusicTheme.ForestAir] = "0208a0b6c0f86783",
        [MusicTheme.StormAir] = "cb8e9a14019c1d84",
    };

    [Fact]
    public void EveryLoopIsTheMusicItWasBitForBit()
    {
        // Themes are rendered on several threads that all write here, hence the concurrent
        // dictionary. Each theme also gets its own GameSounds, so the renderings share no
        // registry.
        var made = new System.Collections.Concurrent.ConcurrentDictionary<MusicTheme, string>();

        Parallel.ForEach(Loops.Keys, theme => made[theme] = Hash(new GameSounds().Music(theme)));

        Assert.All(Loops, loop => Assert.Equal(loop.Value, made[loop.Key]));
    }

    [Fact]
    public void ALoopMadeOnTheWorkerWhenHeldIsTheSameMusic()
    {
        var sounds = new GameSounds();
        // Music must be wanted for the hold to produce a loop; NoLoopIsMadeWhileMusicIsNotWanted
        // checks the other case.
        sounds.WantMusic();

        sounds.HoldMusic(MusicTheme.NightAir);

        Assert.Equal(Loops[MusicTheme.NightAir], Hash(WaitFor(sounds, MusicTheme.NightAir)));
    }

    [Fact]
    public void ALoopIsFreedWhenItsLastHolderLetsGoAndComesBackTheSame()
    {
        // Seed 9 is not the default the table was taken with, so the loop is compared with its own
        // first rendering.
        var sounds = new GameSounds(9);
        sounds.WantMusic();
        sounds.HoldMusic(MusicTheme.StormAir);
        // Two holds need two drops: after the first drop the loop must still be there, after the
        // second it must be gone and its bytes no longer counted.
        sounds.HoldMusic(MusicTheme.StormAir);
        string first = Hash(WaitFor(sounds, MusicTheme.StormAir));

        sounds.DropMusic(MusicTheme.StormAir);
        Assert.NotNull(sounds.MusicIfReady(MusicTheme.StormAir));
        sounds.DropMusic(MusicTheme.StormAir);
        Assert.Null(sounds.MusicIfReady(MusicTheme.StormAir));
        Assert.Equal(0, sounds.MusicBytes);

        sounds.HoldMusic(MusicTheme.StormAir);
        Assert.Equal(first, Hash(WaitFor(sounds, MusicTheme.StormAir)));
    }

    [Fact]
    public void NoLoopIsMadeWhileMusicIsNotWanted()
    {
        var sounds = new GameSounds(9);

        sounds.HoldMusic(MusicTheme.NightAir);

        Assert.False(sounds.IsMusicWanted);
        Assert.Null(sounds.MusicIfReady(MusicTheme.NightAir));
        Assert.Equal(0, sounds.MusicBytes);
    }

    private static MusicPiece WaitFor(GameSounds sounds, MusicTheme theme)
    {
        // Polls because the loop arrives from another thread. The caller must keep its hold, or
        // the loop could be freed before the second read below.
        Assert.True(SpinWait.SpinUntil(() => sounds.MusicIfReady(theme) != null, TimeSpan.FromMinutes(2)), "the loop was never made");
        return sounds.MusicIfReady(theme)!;
    }

    // FNV-1a over every layer's samples, as hex.
    private static string Hash(MusicPiece piece)
    {
        var parts = new List<string>();
        foreach (AudioClip layer in piece.Layers)
        {
            ulong hash = 14695981039346656037ul;
            foreach (short sample in layer.Pcm)
            {
                // Takes a whole 16-bit sample per round instead of a byte. The cast to ushort
                // stops sign extension: -1 enters as 0xFFFF, not as 64 set bits. The
                // multiplication is meant to wrap.
                hash = (hash ^ (ushort)sample) * 1099511628211ul;
            }

            // Padding to 16 digits keeps leading zeros, as in 0811d21250afa6b4, so the text
            // matches the table exactly.
            parts.Add(hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture));
        }

        return string.Join(" ", parts);
    }
}
