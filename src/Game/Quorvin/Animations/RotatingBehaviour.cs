using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>Spins an object about its own axes; driven by its owner with the frame time.</summary>
public sealed class RotatingBehaviour
{
    private Transform? target;
    private bool isSetup;

    /// <summary>Degrees per second about each own axis.</summary>
    public Vector3 rotationSpeed = new(90f, 90f, 90f);

    /// <summary>
    /// A time offset turns the object at once by the angle it would have reached by then, so that
    /// objects set up later show the phase they would have had.
    /// </summary>
    public void Setup(Transform sceneObject, Vector3 angularSpeed, Vector3 eulerOffset, double timeOffset)
    {
        target = sceneObject;
        rotationSpeed = angularSpeed;
        if (eulerOffset != Vector3.Zero)
        {
            Rotate(eulerOffset);
        }

        if (timeOffset != 0d)
        {
            Rotate(rotationSpeed * (float)timeOffset);
        }

        isSetup = true;
    }

    public void Update(float deltaTime)
    {
        if (deltaTime != 0f && isSetup)
        {
            Rotate(rotationSpeed * deltaTime);
        }
    }

    public void Rotate(Vector3 eulerAngles)
    {
        if (target == null)
        {
            return;
        }

        target.Rotation *= Quaternions.Euler(eulerAngles);
    }
}
