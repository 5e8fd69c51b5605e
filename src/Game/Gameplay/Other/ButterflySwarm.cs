using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game;

/// <summary>
/// A few butterflies fluttering over one spot. Each wanders on its own slow loops within the radius
/// and beats its wings; all of them are two wing poses each on the one renderer of the object, so a
/// swarm is one instanced draw. Game time drives them, so they hold still while the game is paused.
/// </summary>
public class ButterflySwarm : Behaviour
{
    public int count = 4;

    /// <summary>How far from the spot a butterfly wanders.</summary>
    public float radius = 2.5f;
    public float minHeight = 0.35f;
    public float maxHeight = 1.5f;

    /// <summary>Wing beats per second.</summary>
    public float flapRate = 7f;

    /// <summary>How high the wings go, in degrees from flat.</summary>
    public float flapAngle = 70f;
    public float scale = 1f;
    public int seed = 1;

    private Flight[] flights = Array.Empty<Flight>();
    private Matrix4x4[] poses = Array.Empty<Matrix4x4>();
    private MeshRenderer? wings;

    /// <summary>Two wing poses per butterfly, right then left, in world space.</summary>
    public IReadOnlyList<Matrix4x4> Poses => poses;

    /// <summary>Where butterfly <paramref name="index"/> is now.</summary>
    public Vector3 ButterflyPosition(int index) => poses[index * 2].Translation;

    protected override void Awake()
    {
        var random = new RandomSource(seed);
        flights = new Flight[Math.Max(0, count)];
        for (int i = 0; i < flights.Length; i++)
        {
            flights[i] = new Flight(random, radius, minHeight, maxHeight);
        }

        poses = new Matrix4x4[flights.Length * 2];
        wings = GameObject.GetComponent<MeshRenderer>();
    }

    protected override void OnEnable() => Pose();

    protected override void Update() => Pose();

    private void Pose()
    {
        if (flights.Length == 0)
        {
            return;
        }

        double time = Time.GameTime;
        Vector3 origin = Transform.Position;
        float flap = flapAngle * Mathf.Deg2Rad;
        var mirror = Matrix4x4.CreateScale(-scale, scale, scale);
        var size = Matrix4x4.CreateScale(scale);
        for (int i = 0; i < flights.Length; i++)
        {
            ref Flight flight = ref flights[i];
            Vector3 position = origin + flight.Offset(time);
            Vector3 ahead = origin + flight.Offset(time + 0.05);
            float yaw = MathF.Atan2(ahead.X - position.X, ahead.Z - position.Z);

            // The wings spend longer up than down, as a butterfly's do, and never quite close or lie flat.
            float beat = 0.5f + (0.5f * (float)Math.Sin((time * flapRate * 2.0 * Math.PI) + flight.Phase));
            float lift = flap * (0.2f + (0.8f * MathF.Sqrt(beat)));
            position.Y += 0.04f * scale * beat;
            Matrix4x4 body = Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(position);
            poses[i * 2] = size * Matrix4x4.CreateRotationZ(lift) * body;
            poses[(i * 2) + 1] = mirror * Matrix4x4.CreateRotationZ(-lift) * body;
        }

        if (wings != null)
        {
            // Set again so the renderer's bounds follow the flight.
            wings.Instances = poses;
        }
    }

    /// <summary>One butterfly's path: two crossed loops and a slow rise and fall, each at its own pace.</summary>
    private readonly struct Flight
    {
        private readonly float radiusX;
        private readonly float radiusZ;
        private readonly float rateX;
        private readonly float rateZ;
        private readonly float rateY;
        private readonly float phaseX;
        private readonly float phaseZ;
        private readonly float height;
        private readonly float rise;

        public Flight(RandomSource random, float radius, float minHeight, float maxHeight)
        {
            radiusX = radius * random.Range(0.5f, 1f);
            radiusZ = radius * random.Range(0.5f, 1f);
            rateX = random.Range(0.18f, 0.35f);
            rateZ = random.Range(0.2f, 0.4f);
            rateY = random.Range(0.3f, 0.7f);
            phaseX = random.Range(0f, 2f * MathF.PI);
            phaseZ = random.Range(0f, 2f * MathF.PI);
            height = (minHeight + maxHeight) * 0.5f;
            rise = (maxHeight - minHeight) * 0.5f;
            Phase = random.Range(0f, 2f * MathF.PI);
        }

        public float Phase { get; }

        // In double: after days of play a float time would make the flight stutter.
        public Vector3 Offset(double time)
        {
            float x = ((float)Math.Sin((time * rateX) + phaseX) * 0.75f) + ((float)Math.Sin((time * rateX * 2.7) + phaseZ) * 0.25f);
            float z = ((float)Math.Cos((time * rateZ) + phaseZ) * 0.75f) + ((float)Math.Sin((time * rateZ * 3.1) + phaseX) * 0.25f);
            float y = height + (rise * (float)Math.Sin((time * rateY) + phaseX + phaseZ));
            return new Vector3(x * radiusX, y, z * radiusZ);
        }
    }
}
