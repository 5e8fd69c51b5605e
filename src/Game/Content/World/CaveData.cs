using System.Numerics;

namespace Howlwood.Game.Content;

/// <summary>A cave: a rock dome on flattened ground with a mouth, and the points the game uses in it.</summary>
public sealed class CaveData
{
    public CaveData(string name, Vector3 center, float mouthYawDegrees, float radius, float height, bool isForBoss, int minPlayerLevel)
    {
        Name = name;
        Center = center;
        MouthYawDegrees = mouthYawDegrees;
        Radius = radius;
        Height = height;
        IsForBoss = isForBoss;
        MinPlayerLevel = minPlayerLevel;
    }

    public string Name { get; }

    /// <summary>Middle of the cave floor.</summary>
    public Vector3 Center { get; }

    /// <summary>Heading from the centre out through the mouth.</summary>
    public float MouthYawDegrees { get; }

    public float Radius { get; }

    public float Height { get; }

    public bool IsForBoss { get; }

    public int MinPlayerLevel { get; }

    /// <summary>Unit direction out of the mouth on the ground plane.</summary>
    public Vector3 MouthDirection
    {
        get
        {
            float radians = MouthYawDegrees * (MathF.PI / 180f);
            return new Vector3(MathF.Sin(radians), 0f, MathF.Cos(radians));
        }
    }

    /// <summary>Where the player appears: inside, a little back from the mouth.</summary>
    public Vector3 PlayerSpawnPoint { get; set; }

    /// <summary>Where fleeing creatures head for, just outside the mouth.</summary>
    public Vector3 EscapeStartPoint { get; set; }

    /// <summary>Where fleeing creatures vanish, at the back of the cave.</summary>
    public Vector3 EscapeEndPoint { get; set; }
}
