namespace Atrium.Engine.Rendering;

/// <summary>
/// A component that draws other objects' meshes merged into its own (static batching, a
/// floor's combined structure): told that those objects' mesh holders now hold other meshes
/// (their light baked after the merge was made), it merges them again.
/// </summary>
public interface IMergesMeshes
{
    void TakeSourceMeshes();
}
