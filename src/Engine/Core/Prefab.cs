using System.Numerics;

namespace Howlwood.Engine.Core;

/// <summary>
/// A template made by code: <see cref="Instantiate(Transform?)"/> builds a fresh object with the
/// factory and wakes its components only once the whole object is built and placed.
/// </summary>
public sealed class Prefab
{
    private readonly Action<GameObject> build;

    public Prefab(string name, Action<GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    public GameObject Instantiate(Transform? parent = null)
        => Instantiate(Vector3.Zero, Quaternion.Identity, parent, false);

    /// <summary>Builds an instance at a world pose under an optional parent.</summary>
    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
        => Instantiate(position, rotation, parent, true);

    private GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent, bool isWorldPose)
    {
        Runtime.SuspendAwake();
        GameObject instance;
        try
        {
            instance = new GameObject(Name, parent);
            if (isWorldPose)
            {
                instance.Transform.SetPositionAndRotation(position, rotation);
            }

            build(instance);
        }
        finally
        {
            Runtime.ResumeAwake();
        }

        return instance;
    }
}
