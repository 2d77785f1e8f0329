namespace Atrium.Engine.Physics;

/// <summary>Whether a cast or an overlap query sees trigger volumes.</summary>
public enum QueryTriggers
{
    Ignore,
    Collide,
}
