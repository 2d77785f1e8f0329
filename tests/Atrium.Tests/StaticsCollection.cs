namespace Atrium.Tests;

/// <summary>
/// Tests that build the system's scenes or touch its process-wide values (PersistentStorage,
/// the settings store's shared instance, the controllers' and cameras' platform flags, the host
/// activity handle). One process holds one set of these, so the tests run one at a time and
/// apart from the rest: a test outside that starts a scene after all cannot change them mid-test.
/// Running apart costs nothing measurable, since these tests are most of the project's time.
/// </summary>
[CollectionDefinition("Statics", DisableParallelization = true)]
public sealed class StaticsCollection
{
}
