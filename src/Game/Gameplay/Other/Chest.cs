using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// A chest in the world: it grows into view near the camera, or rises out of a dug-out heap, and
/// goes back to its spawner when the camera leaves or when the wolf has opened it.
/// </summary>
public class Chest : Behaviour
{
    public const float DigTime = 0.2f;

    private const float DefaultGraphicRange = 90f;

    /// <summary>Played where the chest stood when it is opened; none plays nothing.</summary>
    public Prefab? openEffect;

    private readonly Quorvin.Timer digTimer = new(DigTime);
    private GameObject? graphicGO;
    private float startScale = 1f;
    private float height;
    private Rigidbody? body;
    private Vector3 digStartPosition;
    private Vector3 digEndPosition;
    private Vector3 digUp = Vector3.UnitY;
    private Action<Chest>? unspawnCallback;
    private Action<Chest>? openCallback;

    public ChestSpawner.ChestSpawnData? SpawnData { get; private set; }

    public ChestSpawnPoint? SpawnPoint { get; private set; }

    public ScaleSwitcher? GraphicSwitcher { get; private set; }

    public float GraphicRange => ChestManager.InstanceOrNull?.GraphicRange ?? DefaultGraphicRange;

    public float ScaleTime => ChestManager.InstanceOrNull?.ScaleEffectDuration ?? 0f;

    public float Height => height;

    /// <summary>True while the chest rises out of a heap.</summary>
    public bool IsRising => !digTimer.Expired;

    public Vector3 GetPosition() => Transform.Position;

    public float GetMaximumScale() => startScale;

    public void Spawn(ChestSpawner.ChestSpawnData record, Action<Chest> unspawn, Action<Chest> open)
    {
        SpawnData = record;
        SpawnPoint = record.spawnPoint;
        unspawnCallback = unspawn;
        openCallback = open;

        // A rise left over from the pooled object's last life would carry it back to that heap.
        digTimer.SetToZero();
        if (GraphicSwitcher != null)
        {
            GraphicSwitcher.SetStateInstantly(false);
            GraphicSwitcher.Update(0f, true);
        }
    }

    /// <summary>Starts the rise: the chest sinks by its height and comes up to where it stands in <see cref="DigTime"/>.</summary>
    public void DigFromHeap()
    {
        digTimer.Restart(DigTime);
        digEndPosition = Transform.Position;
        digUp = Transform.Up;
        digStartPosition = digEndPosition - (digUp * height);
        GameObject.SetActive(false);
        Transform.Position = digStartPosition;
        GameObject.SetActive(true);
        GraphicSwitcher?.SetStateInstantly(true);
    }

    public void Unspawn()
    {
        if (!digTimer.Expired)
        {
            MoveTo(digEndPosition);
            digTimer.SetToZero();
        }

        Action<Chest>? callback = unspawnCallback;
        SpawnData = null;
        SpawnPoint = null;
        unspawnCallback = null;
        openCallback = null;
        callback?.Invoke(this);
    }

    /// <summary>The looting ended: the spawner books the opening, the effect plays and the chest goes.</summary>
    public void OpenAndUnspawn()
    {
        openCallback?.Invoke(this);
        if (openEffect != null)
        {
            VFXSpawner.Pool.Spawn(openEffect, Transform.Position, Transform.Rotation)?.Play();
        }

        Unspawn();
    }

    protected override void Awake()
    {
        graphicGO = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;
        startScale = graphicGO != null ? graphicGO.Transform.LocalScale.X : 1f;
        MeshRenderer? renderer = GetComponentInChildren<MeshRenderer>(true);
        if (renderer?.Mesh != null)
        {
            height = renderer.Mesh.Bounds.Size.Y * MathF.Abs(renderer.Transform.LossyScale.Y);
        }

        body = GetComponentInChildren<Rigidbody>(true);
        if (graphicGO != null)
        {
            GraphicSwitcher = new ScaleSwitcher(new ScaleSwitcher.InitializeArgs(
                () => GraphicRange,
                ScaleTime,
                0f,
                GetPosition,
                GetMaximumScale,
                graphicGO));
        }
    }

    protected override void Update()
    {
        if (SpawnData == null)
        {
            return;
        }

        if (!digTimer.Expired)
        {
            digTimer.Tick(Time.DeltaTime);
            MoveTo(digTimer.Expired
                ? digEndPosition
                : digStartPosition + (digUp * (digTimer.TimePassedNormalized * height)));
        }

        GraphicSwitcher?.Update(Time.DeltaTime);
    }

    private void MoveTo(Vector3 position)
    {
        if (body != null)
        {
            body.Position = position;
        }
        else
        {
            Transform.Position = position;
        }
    }
}
