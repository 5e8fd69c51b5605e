/*
 * Checks that sounds and animation triggers are drawn at random without repeats until the whole
 * set has been used, and that volumes given in percent become fractions. The constructor seeds the
 * random source and makes one sound component, which the sound tests share with the Clips helper's
 * lists.
 */
using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Combat;

public class ActorSoundTests : IDisposable
{
    private readonly HeadlessHost host = new();

    private readonly TestActorSound sound;

    public ActorSoundTests()
    {
        // A fixed seed gives the same draws on every run, so a failure can be repeated.
        GameRandom.Seed(8);
        sound = new GameObject("Wolf").AddComponent<TestActorSound>();
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void EveryClipPlaysOnceBeforeAnyRepeats(int clipCount)
    {
        List<ActorSound.SoundEffect> list = Clips(clipCount);

        for (int cycle = 0; cycle < 4; cycle++)
        {
            // A new set for each cycle: with three clips, every group of three draws must hold all
            // three, but a clip may come again in the next group.
            var played = new HashSet<ActorSound.SoundEffect>();
            for (int i = 0; i < clipCount; i++)
            {
                Assert.True(played.Add(sound.GetRandomSound(list)!));
            }
        }
    }

    [Fact]
    public void VolumesArePercentages()
    {
        Assert.Equal(0.5f, new ActorSound.SoundEffectVolume { volume = 50 }.Volume);
        Assert.Equal(0.5f, new ActorSound.SoundEffectsList { volume = 50 }.Volume);
        Assert.Equal(0.5f, new AudioClipVolume { volume = 50 }.Volume);
    }

    [Fact]
    public void EmptyListChoosesNothing()
    {
        Assert.Null(sound.GetRandomSound(new List<ActorSound.SoundEffectVolume>()));
        // Nothing is asserted here; the call passes a null as its second argument and only has to
        // return without throwing.
        sound.PlayRandomOneShot(Clips(2), null, 1f);
    }

    [Fact]
    public void TriggersAreChosenWithoutRepeatsToo()
    {
        var selector = new AnimatorTriggerSelector("Attack1", "Attack2", "Attack3");
        for (int cycle = 0; cycle < 3; cycle++)
        {
            var chosen = new HashSet<string>();
            for (int i = 0; i < 3; i++)
            {
                Assert.True(chosen.Add(selector.GetPriorityTrigger()!));
            }
        }

        // A lone trigger is returned as it is, and a selector without triggers gives null instead
        // of throwing.
        Assert.Equal("Bite", new AnimatorTriggerSelector("Bite").GetPriorityTrigger());
        Assert.Null(new AnimatorTriggerSelector().GetPriorityTrigger());
    }

    private static List<ActorSound.SoundEffect> Clips(int count)
    {
        var list = new List<ActorSound.SoundEffect>();
        for (int i = 0; i < count; i++)
        {
            // Sixteen zero samples at 8000 a second make a silent clip of 2 milliseconds, enough
            // for a choice that never needs to be heard.
            list.Add(new ActorSound.SoundEffect { audioClip = AudioClip.Create("Step" + i, new float[16], 1, 8000) });
        }

        return list;
    }
}
