using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>The three marker joints of an item's template: how it stands, how it is carried, how it lies.</summary>
public sealed class ItemJoints
{
    public const string spawnJointName = "Spawn_J";
    public const string pickJointName = "Pick_J";
    public const string dropJointName = "Drop_J";

    public ItemJoints(GameObject template)
    {
        Transform root = template.Transform;
        Spawn = CreateJoint(spawnJointName, root);
        Pick = CreateJoint(pickJointName, root);
        Drop = CreateJoint(dropJointName, root);
    }

    public ItemJoint Spawn { get; }

    public ItemJoint Pick { get; }

    public ItemJoint Drop { get; }

    /// <summary>The named direct child of the root; a template without it is posed by its root.</summary>
    private static ItemJoint CreateJoint(string name, Transform root)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            Transform child = root.GetChild(i);
            if (child.GameObject.Name == name)
            {
                return new ItemJoint(child, root);
            }
        }

        return ItemJoint.Empty;
    }
}
