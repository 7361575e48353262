namespace Reef.Physics;

/// <summary>A body or collider in the 2D world's lists, as its pass over what changed sees it.</summary>
internal interface IPhysicsItem
{
    /// <summary>Waiting to be looked at in the world's next pass.</summary>
    bool Pending { get; set; }
    /// <summary>Where it sits in the world's list, or -1 when it is not in the world.</summary>
    int ListIndex { get; }
}
