using System.Numerics;
using Atrium.Apartments;
using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;

namespace Atrium.FloorPlan;

/// <summary>
/// Writes the labels of a floor over its plan, in the interface's language: the apartments with
/// their total areas, the rooms with theirs and their clear dimensions, as many as fit without
/// overlapping at the plan's present scale. Used for the plan seen from above and for the minimap;
/// the scene gives each the floor it shows and where a point of the plan falls in the labels' parent.
/// </summary>
public sealed class PlanLabelView : Component, IReportsState
{
    public BuildingDescription? description;

    /// <summary>The floor whose plan is shown (an index into the description's floors).</summary>
    public Func<int>? floorShown;

    /// <summary>Where a point of the plan (building coordinates) falls in the labels' parent, in reference pixels from its bottom-left.</summary>
    public Func<Vector2, Vector2>? planToParent;

    /// <summary>The object the label widgets lie under; shown while this component runs.</summary>
    public SceneObject? labelsRoot;

    /// <summary>What the labels keep clear of, in the same pixels as <see cref="planToParent"/>: the controls over the plan.</summary>
    public Func<IReadOnlyList<Rect>>? obstacles;

    public LabelWidget[] widgets = Array.Empty<LabelWidget>();

    /// <summary>Grows or shrinks every text (1 on the plan).</summary>
    public float textScale = 1f;

    /// <summary>Under which name the run report lists what is shown.</summary>
    public string reportKey = "planLabels";

    private List<PlanLabel> _labels = new();
    private int _labelsFloor = -1;
    private string? _labelsLanguage;
    private readonly Dictionary<LabelLine, float> _widths = new();

    /// <summary>What the last layout put on the screen.</summary>
    public IReadOnlyList<LabelPlacer.Placed> Shown { get; private set; } = Array.Empty<LabelPlacer.Placed>();

    protected override void OnEnabled() => labelsRoot?.SetActive(true);

    protected override void OnDisabled() => labelsRoot?.SetActive(false);

    protected override void OnFrame() => Refresh();

    /// <summary>Lays the labels out again for the plan as it is now.</summary>
    public void Refresh()
    {
        if (description == null || floorShown == null || planToParent == null) return;
        int floor = Math.Clamp(floorShown(), 0, description.Floors.Count - 1);
        string? language = Runner.Localization.CurrentLanguage;
        if (floor != _labelsFloor || language != _labelsLanguage)
        {
            _labels = FloorLabels.For(description, floor, new ApartmentTexts(Runner.Localization), textScale);
            _labelsFloor = floor;
            _labelsLanguage = language;
            _widths.Clear();
        }
        var placed = LabelPlacer.Place(_labels, planToParent, Measure, obstacles?.Invoke());
        for (int i = 0; i < widgets.Length; i++)
        {
            if (i < placed.Count) widgets[i].Show(placed[i]);
            else widgets[i].Root.SetActive(false);
        }
        Shown = placed.Count <= widgets.Length ? placed : placed.GetRange(0, widgets.Length);
    }

    private float Measure(LabelLine line)
    {
        if (_widths.TryGetValue(line, out float w)) return w;
        var measure = Scene.Ui.TextMeasurer ?? ((s, px) => s.Length * px * 0.6f);
        // The drawer measures its regular face; the bold one runs a little wider.
        w = measure(line.Text, line.Size) * (line.Bold ? 1.08f : 1f);
        _widths[line] = w;
        return w;
    }

    /// <summary>The most labels a floor of the description can have.</summary>
    public static int MostLabels(BuildingDescription d) =>
        Enumerable.Range(0, d.Floors.Count).Select(f => d.Apartments.Where(a => a.Floor == f).Sum(a => 1 + 3 * a.Rooms.Count)).DefaultIfEmpty(0).Max();

    public void ReportState(IDictionary<string, object?> state)
    {
        if (!IsActiveAndEnabled) return;
        state[reportKey] = new Dictionary<string, object?>
        {
            ["floor"] = _labelsFloor,
            ["shown"] = Shown.Count,
            ["of"] = _labels.Count,
        };
    }
}
