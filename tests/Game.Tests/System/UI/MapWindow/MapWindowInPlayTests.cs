/*
 * Boots a headless host through the menu into the main scene for each test, then works on the live
 * MapWindow and the spawned player. The map is opened by key press where the key matters and by
 * calling Open elsewhere. Expected places come from the window's own WorldToMap and CentredScroll,
 * so these tests check that scroll, icons and teleport agree with that mapping.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Input;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Frame;

/// <summary>The real main scene's map: opened and closed by its key, centred on the wolf, its icons, the boss legend and the development teleport.</summary>
public sealed class MapWindowInPlayTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public MapWindowInPlayTests()
    {
        host.BootToMenu();
        host.PlayToMainScene();
        host.Step(5);
    }

    public void Dispose() => host.Dispose();

    private static MapWindow Map => MapWindow.Instance!;

    private static Player Wolf => PlayerSpawner.Player!;

    [Fact]
    public void MOpensTheMapCentredOnTheWolfAndMOrEscapeClosesIt()
    {
        host.PressKey(Key.M);
        Assert.True(Map.IsOpened);
        Assert.NotNull(Map.mapImage!.Sprite);

        Vector2 point = Map.WorldToMap(Wolf.Transform.Position);
        Vector2 size = Map.mapImage.RectTransform.Rect.Size;
        Vector2 viewport = Map.mapScrollRect!.ViewportSize;
        // Each axis is worked out separately, so the view may rest against an edge on one axis and
        // still be centred on the other.
        Assert.Equal(MapWindow.CentredScroll(point.X, viewport.X, size.X), Map.mapScrollRect.HorizontalNormalizedPosition, 3);
        Assert.Equal(MapWindow.CentredScroll(point.Y, viewport.Y, size.Y), Map.mapScrollRect.VerticalNormalizedPosition, 3);

        // The wolf's icon is drawn over every other icon, at the wolf's place.
        (GameObject icon, Prefab template) = Map.Icons[^1];
        Assert.Same(Map.playerIconTemplate, template);
        // WorldToMap's result is used unchanged as the icon's anchored position, so the icon's
        // anchor and the mapping must share the same origin.
        Assert.Equal(point, icon.GetComponent<RectTransform>()!.AnchoredPosition);

        host.PressKey(Key.M);
        Assert.False(Map.IsOpened);
        Assert.True(GameWindow.Instance!.IsOpened);
        // Closing clears the icons, and the next opening builds them again.
        Assert.Empty(Map.Icons);

        host.PressKey(Key.M);
        Assert.True(Map.IsOpened);
        host.PressKey(Key.Escape);
        Assert.True(GameWindow.Instance.IsOpened);
    }

    [Fact]
    public void TheWolfsIconTurnsAsTheWolfFaces()
    {
        // Facing +x, to the map's right: a quarter turn clockwise on the screen.
        Wolf.Movement!.Rotation = Quaternions.LookRotation(Vector3.UnitX, Vector3.UnitY);
        // The heading is set first and no frame is stepped afterwards, so Open itself has to turn
        // the icon.
        Map.Open();

        PlayerMapIcon icon = Map.Icons[^1].Icon.GetComponent<PlayerMapIcon>()!;
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared; near 1 means the same turn.
        Assert.True(MathF.Abs(Quaternion.Dot(icon.Transform.LocalRotation, Quaternions.Euler(0f, 0f, -90f))) > 0.999f);
        Assert.Same(icon.headingSprites[PlayerMapIcon.Step(-90f, icon.headingSprites.Length)], icon.icon!.Sprite);
        // -90 degrees counts as 270, three quarters of the way round the sprite list: with 8
        // sprites, index 6.
        Assert.Equal(icon.headingSprites.Length * 3 / 4, PlayerMapIcon.Step(-90f, icon.headingSprites.Length));
    }

    [Fact]
    public void APointOutsideTheMapBoxIsPinnedToThePicturesEdge()
    {
        Map.Open();
        Bounds box = MapBox.Instance!.Box;
        Vector2 size = Map.mapImage!.RectTransform.Rect.Size;

        // Each point lies 50 units outside the box on both ground axes. The result is clamped to
        // the picture, with the box's minimum at zero and its maximum at the full size.
        Assert.Equal(Vector2.Zero, Map.WorldToMap(box.Min - new Vector3(50f, 0f, 50f)));
        Assert.Equal(size, Map.WorldToMap(box.Max + new Vector3(50f, 0f, 50f)));
    }

    [Fact]
    public void TheMapDrawsAMinibossIconForEveryMinibossSquadOfTheSpawnerWithNothingRegistered()
    {
        // Squads that are also boss squads, or that have no members, are left out, because they
        // get no miniboss icon.
        int minibosses = EnemySpawner.Instance!.SpawnDatas.Count(r => r.IsMinibossSquad && !r.IsBossSquad && r.squadMembersData.Count > 0);
        // Guards against an empty pass: with no such squads, zero icons would match.
        Assert.True(minibosses > 0);

        Map.Open();

        Assert.Equal(minibosses, Map.Icons.Count(i => ReferenceEquals(i.Template, Map.minibossIconTemplate)));
        // Nothing is in the registry of map objects, so the icons counted above must come from the
        // spawner's data.
        Assert.Empty(IMapObject.MapObjects);
    }

    [Fact]
    public void TheBossLegendShowsExactlyOnePanel()
    {
        Map.Open();
        GameObject[] panels = [Map.bossDefeatedPanelGO!, Map.bossBlockedPanelGO!, Map.bossAvailablePanelGO!, Map.bossEscapedPanelGO!];
        // Fails when no panel is active as well as when two are.
        Assert.Single(panels, panel => panel.ActiveSelf);

        EnemyPopulation population = EnemySpawner.Instance!.Population!;
        // The current boss is not beaten yet, so wins are one less than its number: facing boss 1
        // reads as 0 wins.
        Assert.Equal($"{EnemyManager.Instance!.curBossNumber - 1}/{population.MaxBossNumber}", Map.bossWinCountText!.Content);
        // Which panel shows depends on the state of play, so the unlock level is checked only when
        // the blocked panel is the one on show.
        if (Map.bossBlockedPanelGO!.ActiveSelf)
        {
            Assert.True(Map.BossBlockedLocParams.TryGet("var", out string level));
            Assert.Equal(population.BossUnlockLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), level);
        }
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Russian")]
    public void TheBossLegendsSentencesNeverLeaveAWordAloneOnALine(string language)
    {
        Howlwood.Engine.Localization.LocalizationManager.CurrentLanguage = language;
        Map.Open();
        // Only one panel shows in play, so the three with sentences are switched on by hand and
        // given a frame to fill in their texts.
        Map.bossBlockedPanelGO!.SetActive(true);
        Map.bossAvailablePanelGO!.SetActive(true);
        Map.bossEscapedPanelGO!.SetActive(true);
        host.Step();

        foreach (LocalizedText legend in new[] { Map.bossBlockedText!, Map.bossAvailableText!, Map.bossEscapedText! })
        {
            Text text = legend.GameObject.GetComponent<Text>()!;
            Rect box = text.RectTransform.Rect;

            // The box's width give or take a quarter, as fonts measure differently.
            for (float width = box.width * 0.75f; width <= box.width * 1.25f; width += 4f)
            {
                // A separate layout is built for each width, leaving the label alone. The generous
                // height and vertical overflow keep lines from being cut.
                var settings = new TextSettings(text.FontSize, new Vector2(width, 1000f), text.Alignment, HorizontalWrapMode.Wrap, VerticalWrapMode.Overflow, text.LineSpacing, text.IsRichText, false, 10, 40);
                var layout = new TextLayout();
                layout.Build(text.Content, settings, Text.Measurer);
                for (int line = 0; line < layout.LineCount; line++)
                {
                    string shown = layout.GetLineText(line).ToString().Trim();
                    // Trimming comes first so that a space left at the break does not pass for a
                    // second word. A line holding a non-breaking space counts as two words, since
                    // that space keeps them together. Text that fits on one line passes whatever
                    // it holds.
                    Assert.True(layout.LineCount == 1 || shown.Contains(' ', StringComparison.Ordinal) || shown.Contains('\u00a0', StringComparison.Ordinal), $"'{text.Content}' at {width}: the line '{shown}' is a lone word");
                }
            }
        }

        Howlwood.Engine.Localization.LocalizationManager.CurrentLanguage = "English";
    }

    [Theory]
    [InlineData(DebugManager.Mode.Development, true)]
    [InlineData(DebugManager.Mode.PublicTest, false)]
    [InlineData(DebugManager.Mode.Release, false)]
    public void AClickOnTheMapTeleportsTheWolfInDevelopmentOnly(DebugManager.Mode mode, bool isTeleported)
    {
        DebugManager.Instance!.debugState = mode;
        Map.Open();
        host.Step();
        RectTransform viewport = Map.mapScrollRect!.Viewport!;
        // The map opens centred on the wolf, so the click is moved 120 to the side to give a
        // target clearly farther than the 1 unit tested below.
        Vector2 click = RectTransformUtility.ScreenPosition(viewport) + new Vector2(120f, 0f);
        Vector3 before = Wolf.Transform.Position;

        Map.Teleport(click);

        // One flag decides three results: in development the wolf moves, the line is logged and
        // the map closes; otherwise the wolf stays and the map remains open.
        Assert.Equal(isTeleported, Vector3.Distance(before, Wolf.Transform.Position) > 1f);
        Assert.Equal(isTeleported, host.Messages.Contains(MapWindow.TeleportLogLine));
        Assert.Equal(!isTeleported, Map.IsOpened);
    }

    [Fact]
    public void AClickOutsideTheVisibleMapIsIgnored()
    {
        // Development mode allows teleporting, so a refusal here can come only from where the
        // click landed.
        DebugManager.Instance!.debugState = DebugManager.Mode.Development;
        Map.Open();
        host.Step();
        Vector3 before = Wolf.Transform.Position;

        // The legend beside the map.
        Map.Teleport(RectTransformUtility.ScreenPosition(host.Interface<RectTransform>("MapWindow/Panel/Legend")));

        Assert.Equal(before, Wolf.Transform.Position);
        Assert.True(Map.IsOpened);
    }
}
