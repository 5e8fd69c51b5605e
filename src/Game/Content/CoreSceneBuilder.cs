using System.Collections;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Content;

/// <summary>
/// The first scene: the system root with the managers root and every manager under it, the
/// online services and advertising, the interface root and the start-up sequence. The roots move
/// themselves into the run-time core scene, which is never unloaded.
/// </summary>
public sealed class CoreSceneBuilder : SceneBuilder
{
    public const string Name = "Core";

    public override string SceneName => Name;

    public override IEnumerator Build(Scene scene)
    {
        var systemRoot = new GameObject("SystemRoot");
        systemRoot.AddComponent<SystemRoot>();
        systemRoot.AddComponent<CoreSceneObject>();
        SceneChanger changer = systemRoot.AddComponent<SceneChanger>();
        changer.allScenes.Add(new SceneData(SceneId.Menu, SceneData.menuSceneName));
        changer.allScenes.Add(new SceneData(SceneId.Main, MainSceneBuilder.Name));
        new GameObject("ContentSceneView", systemRoot.Transform).AddComponent<ContentSceneView>();

        // Before the managers: the guide manager writes its first marks as it wakes.
        new GameObject("GuideSystem", systemRoot.Transform).AddComponent<GuideSystem>();
        AddManagers(systemRoot.Transform);
        VFXCatalogue.AddPool(systemRoot.Transform);

        var services = new GameObject("Services", systemRoot.Transform);
        services.AddComponent<AdsController>();
        services.AddComponent<OnlineServicesController>();
        services.AddComponent<RemoteSettingsLoader>();

        // The settings appliers push the saved settings to the engine for the whole run.
        AddSettingAppliers(new GameObject("Settings", systemRoot.Transform));

        InterfaceBuilder.Build();

        // The start-up sequence comes last, once everything it brings up is in place.
        new GameObject("Preloader", systemRoot.Transform).AddComponent<Preloader>();
        yield break;
    }

    /// <summary>Every settings applier, one for each of <paramref name="onOffSettings"/> (the game's declared ones by default) included; the test rigs use the same list.</summary>
    public static void AddSettingAppliers(GameObject settings, IReadOnlyList<OnOffSetting>? onOffSettings = null)
    {
        onOffSettings ??= OnOffSettings.All;
        settings.AddComponent<AntiAliasingSetting>();
        settings.AddComponent<FpsLockSetting>();
        settings.AddComponent<ResolutionSetting>();
        settings.AddComponent<JoystickSetting>();
        settings.AddComponent<MusicVolumeSetting>();
        settings.AddComponent<EffectsVolumeSetting>();
        for (int i = 0; i < onOffSettings.Count; i++)
        {
            settings.AddComponent<OnOffSettingApplier>().setting = onOffSettings[i];
        }
    }

    /// <summary>The managers root with every manager under it, in the order of the save's sections.</summary>
    public static GameObject AddManagers(Transform? parent)
    {
        var managersRoot = new GameObject("Managers", parent);
        managersRoot.AddComponent<Managers>();

        // Hierarchy order is the order of the sections in the save.
        Runtime.SuspendAwake();
        AchievementCatalogue.Populate(Add<AchievementManager>(managersRoot));
        Runtime.ResumeAwake();
        Add<AdManager>(managersRoot);
        AllyManager allyManager = Add<AllyManager>(managersRoot);
        Add<CheatManager>(managersRoot);
        ChestLootCatalogue.Populate(Add<ChestManager>(managersRoot));
        Add<DebugManager>(managersRoot).debugState = BuildFlavour.DebugMode;
        PlayerTuning.Apply(Add<DualStickControlManager>(managersRoot));
        EnemyManager enemyManager = Add<EnemyManager>(managersRoot);
        KillDropCatalogue.Populate(enemyManager);
        FamilyCatalogue.Populate(Add<FamilyManager>(managersRoot));
        FoodManager foodManager = Add<FoodManager>(managersRoot);
        FoodCatalogue.Populate(foodManager);
        Runtime.SuspendAwake();
        HintCatalogue.Populate(Add<GuideManager>(managersRoot));
        Runtime.ResumeAwake();
        HeapCatalogue.Populate(Add<HeapManager>(managersRoot));
        // The music manager finds its clips and tracks when it wakes.
        Runtime.SuspendAwake();
        MusicCatalogue.Populate(Add<MSXManager>(managersRoot));
        Runtime.ResumeAwake();
        NPCManager creatureManager = Add<NPCManager>(managersRoot);
        CreatureCatalogue.Apply(CreatureCatalogue.CreateDefault(), creatureManager, enemyManager);
        AllyCatalogue.Apply(allyManager, creatureManager, foodManager, enemyManager);
        AllyCatalogue.AddBuffs(allyManager, creatureManager, enemyManager);
        PlayerTuning.AddPlayerManager(managersRoot);
        // The quests, like the talents, exist before their manager wakes and collects them.
        Runtime.SuspendAwake();
        QuestCatalogue.Populate(Add<QuestManager>(managersRoot));
        Runtime.ResumeAwake();
        ForestFindsCatalogue.Populate(Add<ResourceManager>(managersRoot));
        Add<SaveManager>(managersRoot);
        Add<SettingsManager>(managersRoot);
        EventSoundsCatalogue.Populate(Add<SFXManager>(managersRoot));
        // The skins, like the talents, exist before their manager wakes and collects them.
        Runtime.SuspendAwake();
        SkinCatalogue.Populate(Add<SkinManager>(managersRoot));
        Runtime.ResumeAwake();
        Add<SocialPlatformManager>(managersRoot);
        SpellCatalogue.Populate(Add<SpellManager>(managersRoot));
        // The talents exist before the talent manager wakes, so it finds them all at its start.
        Runtime.SuspendAwake();
        TalentCatalogue.Populate(Add<TalentManager>(managersRoot));
        Runtime.ResumeAwake();
        InterfaceTables.Populate(Add<UIManager>(managersRoot));
        VFXCatalogue.Configure(Add<VFXManager>(managersRoot));
        return managersRoot;
    }

    private static T Add<T>(GameObject parent) where T : Component, new()
        => new GameObject(typeof(T).Name, parent.Transform).AddComponent<T>();
}
