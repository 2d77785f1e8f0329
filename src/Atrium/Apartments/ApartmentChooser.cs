using System.Numerics;
using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.Localization;
using Atrium.Engine.UI;
using Atrium.Engine.UserInput;
using Atrium.Generation;

namespace Atrium.Apartments;

/// <summary>
/// The drone view's apartment chooser. Its list shows the building's flats under the filters
/// (number of rooms, floor, available only), sorted by name, a page at a time; while it is open
/// every flat on the floors shown is tinted by its availability. Choosing a row closes the list,
/// opens the flat's floor with the floors above lifted, frames the flat, outlines it in its
/// availability's colour and shows its card, from which "Walk inside" goes into its hall.
/// </summary>
public sealed class ApartmentChooser : Component, IReportsState
{
    // ----- set in the scene -----
    public IReadOnlyList<Apartment> apartments = Array.Empty<Apartment>();
    public IReadOnlyList<string> floorNames = Array.Empty<string>();
    public ApartmentRowView[] rows = Array.Empty<ApartmentRowView>();
    public ApartmentCardView? card;
    public IReadOnlyList<ApartmentHighlight> highlights = Array.Empty<ApartmentHighlight>();

    /// <summary>The list's panel, and the room its rows stand in: <see cref="rowsPerPage"/> rows of <see cref="rowHeight"/> from its top.</summary>
    public SceneObject? list;
    public int rowsPerPage = 10;
    public float rowHeight = 34f;

    public Dropdown? roomsFilter;
    public Dropdown? floorFilter;
    public Toggle? availableOnly;

    /// <summary>What the list says when no flat passes the filters, which rows it shows of how many, and its page buttons.</summary>
    public TextLabel? emptyNote;
    public TextLabel? pageText;
    public Button? pageUp;
    public Button? pageDown;

    public FlatFraming? framing;
    public WalkInside? walkInside;

    /// <summary>Controls of the view that the list and the card lie over, hidden while either is shown.</summary>
    public SceneObject?[] hiddenWhileShown = Array.Empty<SceneObject?>();

    /// <summary>The drone view's controls, which the list and the card belong to: when they go, the list, the card and the highlights go too.</summary>
    public SceneObject? shownWith;

    private ApartmentFilter _filter = new();
    private IReadOnlyList<Apartment> _shown = Array.Empty<Apartment>();
    private int _first;
    private bool _open;
    private Apartment? _selected;
    private LanguageManager? _languages;

    public bool IsOpen => _open;
    public Apartment? Selected => _selected;
    public ApartmentFilter Filter => _filter;

    /// <summary>The flats under the filters, in the list's order.</summary>
    public IReadOnlyList<Apartment> Shown => _shown;

    /// <summary>The flats whose rows are on the list's page now.</summary>
    public IEnumerable<Apartment> OnPage => _shown.Skip(_first).Take(rowsPerPage);

    protected override void OnCreated()
    {
        _languages = Runner.Localization;
        _languages.LanguageChanged += OnLanguageChanged;
        foreach (var row in rows)
        {
            var flat = row.Apartment;
            row.Button.Clicked += () => Choose(flat);
        }
        if (roomsFilter != null) roomsFilter.ValueChanged += _ => ReadFilters();
        if (floorFilter != null) floorFilter.ValueChanged += _ => ReadFilters();
        if (availableOnly != null) availableOnly.ValueChanged += _ => ReadFilters();
        if (pageUp != null) pageUp.Clicked += () => Page(-1);
        if (pageDown != null) pageDown.Clicked += () => Page(1);
        if (card != null)
        {
            card.Close.Clicked += CloseCard;
            card.WalkInside.Clicked += GoInside;
        }
        _shown = _filter.Apply(apartments);
    }

    protected override void OnFirstRun()
    {
        WriteTexts();
        UpdateShown();
    }

    protected override void OnDestroyed()
    {
        if (_languages != null) _languages.LanguageChanged -= OnLanguageChanged;
    }

    protected override void OnFrame()
    {
        // Leaving the drone view puts the list and the card away; the floors stay as they are.
        if (shownWith is { ActiveInScene: false } && (_open || _selected != null))
        {
            _open = false;
            _selected = null;
            framing?.Release();
            UpdateShown();
        }
        if ((_open || _selected != null) && Input.GetKeyDown(Key.Escape) && Scene.Ui.OpenDropdown == null)
        {
            if (_open) Close();
            else CloseCard();
        }
    }

    public void Toggle()
    {
        if (_open) Close();
        else Open();
    }

    /// <summary>Opens the list; a flat chosen before is let go.</summary>
    public void Open()
    {
        _open = true;
        _selected = null;
        framing?.Release();
        framing?.FrameBuilding();
        UpdateShown();
    }

    public void Close()
    {
        _open = false;
        framing?.Release();
        UpdateShown();
    }

    /// <summary>Chooses a flat: its floor opened, the flat framed and outlined, its card shown.</summary>
    public void Choose(Apartment flat)
    {
        _open = false;
        _selected = flat;
        framing?.Frame(flat);
        UpdateShown();
    }

    public void CloseCard()
    {
        _selected = null;
        framing?.Release();
        UpdateShown();
    }

    private void GoInside()
    {
        if (_selected is not { } flat) return;
        _selected = null;
        UpdateShown();
        walkInside?.Enter(flat);
    }

    public void SetFilter(ApartmentFilter filter)
    {
        _filter = filter;
        _shown = filter.Apply(apartments);
        _first = 0;
        UpdateShown();
    }

    private void ReadFilters()
    {
        int rooms = roomsFilter?.Value ?? 0;
        int floor = floorFilter?.Value ?? 0;
        SetFilter(new ApartmentFilter(rooms == 0 ? null : rooms, floor == 0 ? null : floor - 1, availableOnly?.IsOn ?? false));
    }

    private void Page(int direction)
    {
        int last = Math.Max(0, (_shown.Count - 1) / Math.Max(1, rowsPerPage) * rowsPerPage);
        _first = Math.Clamp(_first + direction * rowsPerPage, 0, last);
        UpdateShown();
    }

    /// <summary>What is shown follows the state: the list and its rows, the card, the tints and the outline.</summary>
    private void UpdateShown()
    {
        list?.SetActive(_open);
        var page = OnPage.ToHashSet();
        int k = 0;
        var rowOf = rows.ToDictionary(r => r.Apartment);
        foreach (var flat in _shown.Skip(_first).Take(rowsPerPage))
        {
            var t = rowOf[flat].Button.RectTransform!;
            t.AnchoredPosition = new Vector2(t.AnchoredPosition.X, -k * rowHeight);
            k++;
        }
        foreach (var row in rows) row.Button.SceneObject.SetActive(_open && page.Contains(row.Apartment));
        emptyNote?.SceneObject.SetActive(_open && _shown.Count == 0);
        if (pageText != null)
            pageText.Text = _shown.Count == 0 ? "" : $"{_first + 1}–{_first + page.Count} / {_shown.Count}";
        pageUp?.SceneObject.SetActive(_open && _first > 0);
        pageDown?.SceneObject.SetActive(_open && _first + rowsPerPage < _shown.Count);

        card?.Root.SetActive(_selected != null);
        if (_selected != null && card != null) card.Write(_selected, Texts, FloorName(_selected));
        foreach (var h in highlights)
        {
            h.Tint.SetActive(_open);
            h.Outline.SetActive(h.Apartment == _selected);
        }
        foreach (var control in hiddenWhileShown) control?.SetActive(!_open && _selected == null);
    }

    private ApartmentTexts Texts => new(_languages);

    private string FloorName(Apartment a) => a.Floor < floorNames.Count ? floorNames[a.Floor] : (a.Floor + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void OnLanguageChanged(LanguageManager _)
    {
        WriteTexts();
        UpdateShown();
    }

    /// <summary>The rows' facts and the filters' choices in the interface's language.</summary>
    private void WriteTexts()
    {
        var texts = Texts;
        foreach (var row in rows) row.Write(texts, FloorName(row.Apartment));
        if (roomsFilter != null)
        {
            roomsFilter.Options.Clear();
            roomsFilter.Options.Add(texts.Text("rooms any", "Any size"));
            for (int n = 1; n <= ApartmentFilter.MostRooms; n++)
                roomsFilter.Options.Add(n < ApartmentFilter.MostRooms ? texts.Rooms(n) : texts.Text("rooms or more", "{0}+ rooms").Replace("{0}", n.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            roomsFilter.RefreshShownValue();
        }
        if (floorFilter != null)
        {
            floorFilter.Options.Clear();
            floorFilter.Options.Add(texts.Text("floors any", "All floors"));
            floorFilter.Options.AddRange(floorNames);
            floorFilter.RefreshShownValue();
        }
    }

    public void ReportState(IDictionary<string, object?> state)
    {
        var selected = _selected;
        state["apartments"] = new Dictionary<string, object?>
        {
            ["count"] = apartments.Count,
            ["shown"] = _shown.Count,
            ["open"] = _open,
            ["selected"] = selected == null ? null : new Dictionary<string, object?>
            {
                ["id"] = selected.Id,
                ["name"] = selected.Name,
                ["floor"] = selected.Floor,
                ["floorName"] = FloorName(selected),
                ["areaM2"] = selected.RoundedArea,
                ["status"] = selected.Availability.Name(),
                ["price"] = selected.Price is { } p ? (double)p.Amount : null,
                ["currency"] = selected.Price?.Currency,
            },
        };
    }
}
