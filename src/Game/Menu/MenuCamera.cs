using System.Numerics;
using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The menu scene's camera: on only while the menu is the active scene; while skins are browsed it
/// glides to the watch joint by the browsing wolf, and back to its own start pose afterwards.
/// The glide runs on unscaled time, since an open window stops the game's.
/// </summary>
public class MenuCamera : Singleton<MenuCamera>
{
    public Transform? watchSkinJoint;

    private AudioListener? audioListener;
    private Camera? menuCamera;
    private Vector3 defaultPosition;
    private Quaternion defaultRotation = Quaternion.Identity;

    public static bool IsBrowsingSkins => SkinManager.InstanceOrNull?.IsBrowsingSkins ?? false;

    public static float SkinJointLerpSpeed => SkinManager.InstanceOrNull?.SkinJointLerpSpeed ?? 7f;

    public Vector3 DefaultPosition => defaultPosition;

    public Quaternion DefaultRotation => defaultRotation;

    /// <summary>The camera and its listener follow the active scene: on in the menu, off elsewhere.</summary>
    public void UpdateState()
    {
        bool wanted = SceneChanger.Exists && SceneChanger.Instance is { } changer && changer.CurActiveScene.Id == SceneId.Menu;
        if (wanted == Enabled)
        {
            return;
        }

        Enabled = wanted;
        if (menuCamera != null)
        {
            menuCamera.Enabled = wanted;
        }

        if (audioListener != null)
        {
            audioListener.Enabled = wanted;
        }
    }

    public void OnChangeActiveScene(SceneId newActiveScene) => UpdateState();

    protected override void OnSingletonInitialize()
    {
        menuCamera = GetComponent<Camera>();
        audioListener = GetComponent<AudioListener>();
        defaultPosition = Transform.Position;
        defaultRotation = Transform.Rotation;
        SceneChanger.activeSceneChanged += OnChangeActiveScene;
        UpdateState();
    }

    protected override void OnSingletonDestroy() => SceneChanger.activeSceneChanged -= OnChangeActiveScene;

    protected override void Update()
    {
        if (watchSkinJoint == null)
        {
            return;
        }

        bool isBrowsing = IsBrowsingSkins;
        Vector3 targetPosition = isBrowsing ? watchSkinJoint.Position : defaultPosition;
        Quaternion targetRotation = isBrowsing ? watchSkinJoint.Rotation : defaultRotation;
        float t = Math.Clamp(SkinJointLerpSpeed * Time.UnscaledDeltaTime, 0f, 1f);
        Transform.SetPositionAndRotation(
            Vector3.Lerp(Transform.Position, targetPosition, t),
            Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, targetRotation, t)));
    }
}
