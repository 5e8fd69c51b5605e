/*
 * Checks how a VFXTarget finds and plays effects: static ones, which sit in its own hierarchy and
 * are played in place by name or tag, and pooled ones, which VFXSpawner hands out for a template.
 * Other tests follow its current renderer, its root pivot and the static lookup maps while models
 * are switched, tags renamed or the actor destroyed. EffectKit builds the actors, effects and
 * templates, and host.Step() gives components a frame to react to a changed hierarchy.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Tests.Gameplay.VFX;

public sealed class VFXTargetTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void ApplyOfATemplateNamedLikeAStaticEffectPlaysThatEffectInPlaceAndSpawnsNothing()
    {
        VFXTarget actor = EffectKit.Actor("Wolf", Vector3.One);
        (VFXEffect own, _) = EffectKit.WithAction("Heal_VFX", parent: actor.Transform);
        // The template shares its name with the child effect, and that match makes Apply choose
        // the child. A spawn count of zero proves that the pool was bypassed.
        Prefab template = EffectKit.ActionTemplate("Heal_VFX");

        VFXEffect? played = actor.Apply(template);

        Assert.Same(own, played);
        Assert.True(own.IsPlaying);
        Assert.Same(actor, own.Target);
        Assert.Equal(0, VFXSpawner.Pool.SpawnedCount);
    }

    [Fact]
    public void ApplyOfAnOtherTemplatePlaysAPooledInstanceThatGoesBackWhenItEnds()
    {
        VFXTarget actor = EffectKit.Actor("Wolf", Vector3.One);
        Prefab template = EffectKit.ActionTemplate("Hit");

        VFXEffect effect = actor.Apply(template)!;
        // Read before Stop, because stopping ends the play and sends the instance back to the
        // pool, after which the answer is false.
        bool handedOut = VFXSpawner.Pool.IsSpawned(effect);
        effect.Stop();

        Assert.True(handedOut);
        Assert.False(VFXSpawner.Pool.IsSpawned(effect));
        Assert.Equal(1, VFXSpawner.Pool.IdleCount(template));
        Assert.Null(actor.Apply(null));
    }

    [Fact]
    public void PlayByTagPlaysEveryStaticEffectCarryingItAndStopStopsThem()
    {
        VFXTarget actor = EffectKit.Actor("Wolf", Vector3.One);
        VFXEffect first = EffectKit.WithRenderer("Blood_VFX", actor.Transform);
        VFXEffect second = EffectKit.WithRenderer("Dust", actor.Transform);
        first.GameObject.AddComponent<VFXTag>().tag = "OnDeath";
        second.GameObject.AddComponent<VFXTag>().tag = "OnDeath";

        actor.Play("OnDeath");
        bool bothPlay = first.IsPlaying && second.IsPlaying;
        actor.Stop("OnDeath");
        // An empty tag and an unknown one must pass without an exception and start nothing: both
        // effects are asserted to be stopped after these calls.
        actor.Play(string.Empty);
        actor.Play("Unlisted");

        Assert.True(bothPlay);
        Assert.False(first.IsPlaying || second.IsPlaying);
    }

    /// <summary>
    /// Three applications 0.2 s apart fall at 0, 0.2 and 0.4 s; a single one falls at once, and a
    /// count of zero applies nothing.
    /// </summary>
    [Theory]
    [InlineData(3, 0.2f, new[] { 0f, 0.2f, 0.4f })]
    [InlineData(1, 0.2f, new[] { 0f })]
    [InlineData(0, 0.2f, new float[0])]
    public void ApplyManyAppliesOnceNowAndThenEveryDelay(int count, float delay, float[] expectedTimes)
    {
        VFXTarget actor = EffectKit.Actor("Wolf", Vector3.One);
        Prefab template = EffectKit.ActionTemplate("Hit");
        var times = new List<float>();
        float start = (float)Time.GameTime;
        int before = 0;

        actor.ApplyMany(template, actor, count, delay);
        // The pool is sampled before each step, so an application made inside ApplyMany itself is
        // recorded at time 0.
        for (int frame = 0; frame < 40; frame++)
        {
            // Checking Exists first keeps the count at 0 when no pool has been made, as may be the
            // case when nothing is applied.
            int handed = VFXSpawner.Exists ? VFXSpawner.Pool.SpawnedCount : 0;
            // Adds one time for each instance handed out since the last sample. This works only
            // while the earlier effects stay handed out, because a returned one would lower the
            // count and hide a new one.
            for (; before < handed; before++)
            {
                times.Add((float)Time.GameTime - start);
            }

            host.Step();
        }

        // Rounding to two decimals removes the error that summed frame times leave.
        Assert.Equal(expectedTimes, times.Select(t => MathF.Round(t, 2)));
    }

    [Fact]
    public void ApplyManyOfASequenceAppliesEachTemplateTheDelayAfterTheOneBefore()
    {
        VFXTarget actor = EffectKit.Actor("Wolf", Vector3.One);
        Prefab a = EffectKit.ActionTemplate("A");
        Prefab b = EffectKit.ActionTemplate("B");
        Prefab c = EffectKit.ActionTemplate("C");
        var seen = new List<(string, float)>();
        float start = (float)Time.GameTime;

        actor.ApplyMany(actor, 0.5f, a, b, c);
        for (int frame = 0; frame < 70; frame++)
        {
            foreach (Transform child in Children(VFXSpawner.Pool.Transform))
            {
                // Records only the first frame in which an active instance of each name is seen,
                // so later frames of the same effect add nothing. The names of the pooled objects
                // have to match their templates for this to work.
                if (child.GameObject.ActiveSelf && !seen.Exists(s => s.Item1 == child.Name))
                {
                    seen.Add((child.Name, MathF.Round((float)Time.GameTime - start, 2)));
                }
            }

            host.Step();
        }

        Assert.Equal(new[] { ("A", 0f), ("B", 0.5f), ("C", 1f) }, seen);
    }

    [Fact]
    public void ATargetWithoutAnApplyRootGetsExactlyOnePivotAlsoAfterItsModelChanges()
    {
        VFXTarget actor = EffectKit.Actor("Cub", Vector3.One);
        var adult = new GameObject("Adult", actor.Transform);
        adult.AddComponent<MeshRenderer>().Mesh = EffectKit.Cube(Vector3.One * 2f);
        host.Step();

        // Hiding Body makes Adult the showing model, and the lines below switch back. Each change
        // gets its own frame, so the target reacts twice and must reuse its pivot both times.
        actor.Transform.Find("Body")!.GameObject.SetActive(false);
        host.Step();
        actor.Transform.Find("Body")!.GameObject.SetActive(true);
        adult.SetActive(false);
        host.Step();

        int pivots = actor.Tags.Count(t => t.Tag == VFXTag.applyRootTag);
        Assert.Equal(1, pivots);
        Assert.Equal(VFXTarget.PivotName, actor.RootPivot.Name);
    }

    [Fact]
    public void TheCurrentRendererFallsToTheNextShowingOneAndTheEffectsAreFoundAgain()
    {
        VFXTarget actor = EffectKit.Actor("Cub", Vector3.One);
        var adult = new GameObject("Adult", actor.Transform);
        MeshRenderer adultRenderer = adult.AddComponent<MeshRenderer>();
        adultRenderer.Mesh = EffectKit.Cube(Vector3.One * 2f);
        host.Step();
        (VFXEffect late, _) = EffectKit.WithAction("Grown_VFX", parent: adult.Transform);

        // The effect was attached after the target had already run a frame, so it appears in the
        // name map only if the change of renderer makes the target search its hierarchy again.
        actor.Transform.Find("Body")!.GameObject.SetActive(false);
        host.Step();

        Assert.Same(adultRenderer, actor.Renderer);
        Assert.Same(late, actor.NameToStaticVfx["Grown_VFX"]);
    }

    [Fact]
    public void ADestroyedTargetLeavesNoStaticEffectOwnedByIt()
    {
        VFXTarget actor = EffectKit.Actor("Wolf", Vector3.One);
        (VFXEffect own, _) = EffectKit.WithAction("Heal_VFX", parent: actor.Transform);
        host.Step();
        // Read before the destruction, so that a missing key afterwards means it was removed and
        // not that it was never registered.
        bool owned = VFXTarget.StaticEffectToTarget.ContainsKey(own);

        EngineObject.Destroy(actor.GameObject);
        host.Step();

        Assert.True(owned);
        Assert.False(VFXTarget.StaticEffectToTarget.ContainsKey(own));
        Assert.False(VFXTarget.GoToVfxTarget.ContainsKey(actor.GameObject));
        // The maps are static and outlive the objects in them, so a destroyed target must take its
        // tag entries along too.
        Assert.DoesNotContain(VFXTag.TransformToTags.Keys, t => t.IsDestroyed);
    }

    [Fact]
    public void ARenameMovesTheEffectOnlyInTheTargetThatOwnsTheTag()
    {
        VFXTarget wolf = EffectKit.Actor("Wolf", Vector3.One);
        VFXTarget deer = EffectKit.Actor("Deer", Vector3.One);
        VFXEffect shield = EffectKit.WithRenderer("Shield_VFX", wolf.Transform);
        VFXTag tag = shield.GameObject.AddComponent<VFXTag>();
        host.Step();

        // The tag changes after a frame has run, and Play follows without another step, so the
        // owner's lookup must be up to date as soon as the property is set. The deer is asked
        // first, while the shield is still idle, so a wrong match would show.
        tag.Tag = "Shield";
        deer.Play("Shield");
        bool deerPlayedIt = shield.IsPlaying;
        wolf.Play("Shield");

        Assert.False(deerPlayedIt);
        Assert.True(shield.IsPlaying);
    }

    [Fact]
    public void ATagMissingFromTheDatabaseIsLoggedAtItsStart()
    {
        var owner = new GameObject("Wolf");
        var joint = new GameObject("Jaw", owner.Transform);
        joint.AddComponent<VFXTag>().tag = "NoSuchTag";
        new GameObject("Head", owner.Transform).AddComponent<VFXTag>().tag = "Head";

        host.Step();

        // The message is the owner's name, a backslash, the joint's name and the tag in brackets,
        // then Russian for "tag not found in the DB". Head is a known tag, so exactly one such
        // error is expected.
        Assert.Equal(new[] { "Wolf\\Jaw[NoSuchTag] тег не найден в БД" }, host.Errors.Where(e => e.Contains("тег не найден", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Yields the direct children by index and does not descend to grandchildren. ChildCount is
    /// read again on each pass, because the sequence is lazy.
    /// </summary>
    private static IEnumerable<Transform> Children(Transform parent)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            yield return parent.GetChild(i);
        }
    }
}
