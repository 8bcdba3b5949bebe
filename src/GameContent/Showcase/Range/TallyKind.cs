namespace Core.Showcase.Range;

/// <summary>What the range's tally counts.</summary>
public enum TallyKind
{
    /// <summary>A projectile fired.</summary>
    Shot,

    /// <summary>An impact effect made where a projectile hit something.</summary>
    Impact,

    /// <summary>A projectile that hit one of the targets.</summary>
    TargetHit,
}
