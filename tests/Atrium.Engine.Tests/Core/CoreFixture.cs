using System.Runtime.CompilerServices;
using Atrium.Engine.Core;
using Atrium.Engine.Platform;

namespace Atrium.Engine.Tests.Core;

/// <summary>A runner over a temporary folder and a journal the probes write their hooks into.</summary>
public abstract class CoreFixture : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("atrium-core-").FullName;

    protected CoreFixture()
    {
        Runner = new SceneRunner(PlatformInfo.ForTests(PlatformKind.Desktop, _folder));
        Scene = new Scene("Test");
    }

    protected SceneRunner Runner { get; }
    protected Scene Scene { get; }
    protected List<string> Journal => Probe.JournalOf(Scene);

    protected T Add<T>(string objectName, SceneObject? parent = null) where T : Probe, new()
    {
        var obj = Scene.Find(objectName, includeInactive: true) ?? Scene.CreateObject(objectName, parent);
        return obj.AddComponent<T>();
    }

    protected Probe Add(string objectName, SceneObject? parent = null) => Add<Probe>(objectName, parent);

    /// <summary>The journal's entries that start with a prefix, e.g. "a " for probe a.</summary>
    protected List<string> EntriesOf(string prefix) => Journal.Where(e => e.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    public void Dispose()
    {
        Runner.Dispose();
        Directory.Delete(_folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}

/// <summary>Writes "object hook" into its scene's journal for every hook, with the frame where it matters.</summary>
public class Probe : Component
{
    // Hooks can run inside AddComponent, before a test could hand the probe a list.
    private static readonly ConditionalWeakTable<Scene, List<string>> Journals = new();

    public static List<string> JournalOf(Scene scene) => Journals.GetValue(scene, _ => new List<string>());

    public List<string> Journal => JournalOf(Scene);
    public Action<Probe>? WhenCreated { get; set; }
    public Action<Probe>? WhenFrame { get; set; }
    public int Frames { get; private set; }
    public int FixedSteps { get; private set; }

    private string Name => SceneObject.Name;

    protected internal override void OnCreated()
    {
        Journal.Add($"{Name} created");
        WhenCreated?.Invoke(this);
    }

    protected internal override void OnFirstRun() => Journal.Add($"{Name} first run {Time.FrameCount}");
    protected internal override void OnEnabled() => Journal.Add($"{Name} enabled");
    protected internal override void OnDisabled() => Journal.Add($"{Name} disabled");
    protected internal override void OnDestroyed() => Journal.Add($"{Name} destroyed");

    protected internal override void OnFrame()
    {
        Frames++;
        Journal.Add($"{Name} frame {Time.FrameCount}");
        WhenFrame?.Invoke(this);
    }

    protected internal override void OnFixedStep()
    {
        FixedSteps++;
        Journal.Add($"{Name} fixed {Time.FrameCount}");
    }
}
