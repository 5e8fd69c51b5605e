using System.Numerics;

namespace Howlwood.Engine.Navigation;

/// <summary>
/// An off-mesh link placed in the scene: its ends are given in the object's own space and the
/// link is on the active mesh while the component is enabled. Call <see cref="UpdateLink"/> after
/// moving the object or changing a value.
/// </summary>
public sealed class NavMeshLink : Core.Behaviour
{
    private int linkId;

    public Vector3 StartPoint { get; set; } = new(0f, 0f, -2.5f);

    public Vector3 EndPoint { get; set; } = new(0f, 0f, 2.5f);

    public float Width { get; set; }

    public int Area { get; set; } = NavMesh.JumpArea;

    public bool IsBidirectional { get; set; } = true;

    /// <summary>Cost of taking the link; below 0 it is the length times the area cost.</summary>
    public float CostOverride { get; set; } = -1f;

    /// <summary>True while the link is registered with the navigation.</summary>
    public bool IsLinked => linkId != 0;

    /// <summary>The link as it is registered: world-space ends and the other values.</summary>
    public NavMeshLinkData ToLinkData() => new(Transform.TransformPoint(StartPoint), Transform.TransformPoint(EndPoint))
    {
        Width = Width,
        Area = Area,
        IsBidirectional = IsBidirectional,
        CostOverride = CostOverride,
    };

    /// <summary>Re-registers the link with the current position and values.</summary>
    public void UpdateLink()
    {
        if (linkId == 0)
        {
            return;
        }

        NavMesh.RemoveLink(linkId);
        linkId = NavMesh.AddLink(ToLinkData());
    }

    protected internal override void OnEnable()
    {
        NavigationSystem.Instance.EnsureAdded();
        linkId = NavMesh.AddLink(ToLinkData());
    }

    protected internal override void OnDisable()
    {
        if (linkId != 0)
        {
            NavMesh.RemoveLink(linkId);
            linkId = 0;
        }
    }
}
