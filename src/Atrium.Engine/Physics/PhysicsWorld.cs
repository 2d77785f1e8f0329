using Atrium.Engine.Core;

namespace Atrium.Engine.Physics;

/// <summary>The physics of one scene.</summary>
public sealed class PhysicsWorld : IDisposable
{
    public PhysicsWorld(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>One fixed step: bodies move, contacts resolve, trigger entries and exits are reported.</summary>
    internal void Step(float dt) { }

    public void Dispose() { }
}
