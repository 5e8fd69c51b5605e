/*
 * Builds three windows as object trees under one parent. Each method adds the window's component
 * before its controls, so that buttons can be bound to the component's methods and pictures stored
 * in its fields. Offer and extra-child windows share one shape: a page with a title, a wrapped
 * message and two buttons, one on the main key and one on the back key. The making scene has no
 * buttons: an animator with the controller from SceneController sets its length, and
 * MakingChildScene holds the parts to be moved and faded.
 */
using System.Numerics;
using Howlwood.Engine.Animation;
using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using static Howlwood.Game.Content.InterfaceKit;
using static Howlwood.Game.Content.WindowsKit;

namespace Howlwood.Game.Content;

/// <summary>The family's windows: the offer of a cub, the scene of its making, and the full pack's trade of a grown child for gems.</summary>
internal static class FamilyWindowsBuilder
{
    /// <summary>Seconds the making scene lasts.</summary>
    public const float SceneLength = 7f;

    public const string SceneState = "MakingChild";

    // A cub's coat is paler than a grown wolf's.
    private static readonly Color CubTint = new(1.25f, 1.2f, 1.1f, 1f);

    /// <summary>
    /// Needs the interface root to exist already, and is called by InterfaceBuilder while waking is
    /// suspended, so the components added here can be wired after they are added.
    /// </summary>
    public static void Build(Transform parent)
    {
        BuildOffer(parent);
        BuildMaking(parent);
        BuildExtra(parent);
    }

    /// <summary>The making scene's machine: one state of the scene's length whose hook raises its two events.</summary>
    public static AnimatorController SceneController()
    {
        // Each call makes a new controller, so a caller can change its copy without touching
        // another's.
        var controller = new AnimatorController("MakingChildScene");
        AnimatorState scene = controller.BaseLayer.AddState(SceneState, SceneLength, false);
        // The hook is passed as a factory, not an instance, so no events object is shared through
        // the controller itself.
        scene.WithHook(() => new MakingChildSceneEvents());
        // The default state is where the machine starts; without a transition, nothing else here
        // leads into the scene.
        controller.BaseLayer.DefaultState = scene;
        return controller;
    }

    /// <summary>
    /// Down the 720-high panel the cub ends at 150 + 220 = 370, the message runs from 390 to 520,
    /// and the buttons start at 720 - 50 - 96 = 574. A taller message has 54 units to grow into.
    /// </summary>
    private static void BuildOffer(Transform parent)
    {
        RectTransform panel = Page(parent, "ChildOfferWindow", new Vector2(1100f, 720f), out ChildOfferWindow window);
        Title(Strip("Title", panel.Transform, 40f, 90f, 40f), "FamilyWindows/OfferTitle", 58, TextAnchor.MiddleCenter);
        Paint(Box("Cub", panel.Transform, Top, new Vector2(0f, -150f), new Vector2(220f, 220f)), CubTint, InterfaceIcons.Wolf).IsAspectPreserved = true;
        RectTransform message = Strip("Message", panel.Transform, 390f, 130f, 80f);
        Term(message, "FamilyWindows/OfferMessage", 32, MutedInk, TextAnchor.MiddleCenter);
        // Term has to run first, because it leaves the Text on this object that is fetched here.
        // Wrapping keeps a long translation inside the strip.
        message.GameObject.GetComponent<Text>()!.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // Centred 220 either side of the middle and 400 wide, the buttons span -420 to -20 and 20
        // to 420, leaving 40 between them.
        RectTransform make = Box("MakeChildButton", panel.Transform, Bottom, new Vector2(-220f, 50f), new Vector2(400f, 96f));
        Button(make, "FamilyWindows/MakeChild", Amber, DarkInk, 36, window.MakeChild);
        MainKey(make);
        RectTransform back = Box("BackButton", panel.Transform, Bottom, new Vector2(220f, 50f), new Vector2(400f, 96f));
        Button(back, "FamilyWindows/Later", Moss, Ink, 36, window.Back);
        BackKey(back);
    }

    private static void BuildMaking(Transform parent)
    {
        RectTransform root = Fill("MakingChildWindow", parent);
        MakingChildWindow window = root.GameObject.AddComponent<MakingChildWindow>();
        window.hint = HintCatalogue.MakingChild;
        Animator animator = root.GameObject.AddComponent<Animator>();
        animator.Controller = SceneController();
        // Unscaled time lets the scene run its full length even while game time is slowed or
        // stopped.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        Shade(root.Transform, new Color(0.04f, 0.05f, 0.09f, 0.82f));

        var melody = new GameObject("Melody", root.Transform);
        AudioSource source = melody.AddComponent<AudioSource>();
        // The melody waits for a call to start it, and ignores the listener's pause so that it can
        // sound while the game's other audio is held.
        source.PlayOnAwake = false;
        source.IgnoreListenerPause = true;
        source.Volume = 0.5f;
        source.Clip = GameSounds.Shared.Event(EventMotif.Lullaby.Name);
        window.audioSource = source;

        RectTransform stage = Box("Scene", root.Transform, Centre, Vector2.Zero, new Vector2(1600f, 900f));
        MakingChildScene scene = stage.GameObject.AddComponent<MakingChildScene>();
        RectTransform heart = Box("Heart", stage.Transform, Centre, new Vector2(0f, 180f), new Vector2(200f, 200f));
        Paint(heart, Color.White, SkinWindowBuilder.PartnerIcon).IsAspectPreserved = true;
        scene.heart = heart;
        // The start position is read from the scene component, so that component must be added
        // first. The mate takes the negated value, which mirrors the pair about the centre.
        RectTransform wolf = Box("Wolf", stage.Transform, Centre, new Vector2(scene.wolfStartX, 60f), new Vector2(300f, 300f));
        // No sprite is given to the wolf or the mate here, unlike the cub; the scene keeps both
        // images so that their pictures can be set later.
        scene.wolfImage = Paint(wolf, Color.White);
        scene.wolfImage.IsAspectPreserved = true;
        scene.wolf = wolf;
        RectTransform mate = Box("Mate", stage.Transform, Centre, new Vector2(-scene.wolfStartX, 60f), new Vector2(300f, 300f));
        scene.mateImage = Paint(mate, Color.White);
        scene.mateImage.IsAspectPreserved = true;
        scene.mate = mate;
        RectTransform cub = Box("Cub", stage.Transform, Centre, new Vector2(0f, -260f), new Vector2(220f, 220f));
        Paint(cub, CubTint, InterfaceIcons.Wolf).IsAspectPreserved = true;
        scene.cub = cub;
        // A canvas group fades an object with its children through one alpha value, which the
        // scene can reach for the cub and for the title.
        scene.cubGroup = cub.GameObject.AddComponent<CanvasGroup>();
        RectTransform title = Strip("Title", stage.Transform, 760f, 110f, 0f);
        Title(title, "FamilyWindows/Born", 58, TextAnchor.MiddleCenter);
        scene.titleGroup = title.GameObject.AddComponent<CanvasGroup>();
    }

    /// <summary>
    /// On the 760-high panel the message ends at 150 + 170 = 320, the bonus box runs from 360 to
    /// 470, and the buttons start at 760 - 50 - 96 = 614.
    /// </summary>
    private static void BuildExtra(Transform parent)
    {
        RectTransform panel = Page(parent, "ExtraChildWindow", new Vector2(1100f, 760f), out ExtraChildWindow window);
        Title(Strip("Title", panel.Transform, 40f, 90f, 40f), "FamilyWindows/ExtraTitle", 58, TextAnchor.MiddleCenter);
        RectTransform message = Strip("Message", panel.Transform, 150f, 170f, 80f);
        Term(message, "FamilyWindows/ExtraMessage", 32, MutedInk, TextAnchor.MiddleCenter);
        message.GameObject.GetComponent<Text>()!.HorizontalOverflow = HorizontalWrapMode.Wrap;
        RectTransform bonus = Box("BonusPanel", panel.Transform, Top, new Vector2(0f, -360f), new Vector2(360f, 110f));
        Paint(bonus, Row, RowSprite);
        Paint(Box("Gem", bonus.Transform, Left, new Vector2(30f, 0f), new Vector2(80f, 80f)), Color.White, InterfaceIcons.Gem).IsAspectPreserved = true;
        // The label is left without text; the window fills it through this field. It starts at
        // 130, past the gem's right edge at 30 + 80 = 110.
        window.bonusCoinsText = Label(Box("Coins", bonus.Transform, Left, new Vector2(130f, 0f), new Vector2(210f, 90f)), 54, Amber, TextAnchor.MiddleLeft);
        RectTransform get = Box("GetChildButton", panel.Transform, Bottom, new Vector2(-220f, 50f), new Vector2(400f, 96f));
        Button(get, "FamilyWindows/GetChild", Amber, DarkInk, 36, window.GetChild);
        MainKey(get);
        RectTransform back = Box("BackButton", panel.Transform, Bottom, new Vector2(220f, 50f), new Vector2(400f, 96f));
        Button(back, "GameWindow/Back", Moss, Ink, 36, window.Back);
        BackKey(back);
    }
}
