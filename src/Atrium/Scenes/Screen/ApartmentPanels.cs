/*
 * Creates the apartment chooser's widgets in one pass and hands them out through properties and
 * view objects; no press is handled here and no flat's data is written into a label. Build runs
 * the private constructor, which hangs the button and a full-size root on the drone controls, then
 * calls BuildList and BuildCard, which both need that root. The list and the card take the same
 * top-right spot and both start inactive, so whoever shows one has to hide the other. Small
 * helpers create the labels, marks and filters; offsets run from an anchor, negative meaning left
 * or down.
 */
using System.Numerics;
using Atrium.Apartments;
using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;

namespace Atrium.Scenes.Screen;

/// <summary>
/// The apartment chooser's widgets in the drone view: "FlatsButton" in the top-right row, the list
/// (filters, a row per flat named "Flat NAME", the legend of the availability colours) and the
/// card of the chosen flat, both at the right below the row. Their texts are written by the chooser
/// and the translations; the widgets are named for scripts and for the translations.
/// </summary>
public sealed class ApartmentPanels
{
    /// <summary>The button's slot in the top-right row, counted from the right edge.</summary>
    public const int ButtonSlot = 4;

    /// <summary>
    /// The distance from one row to the next, and the divisor for the rows that fit on a page. A
    /// row itself is drawn 2 lower than this, which leaves a gap between neighbours.
    /// </summary>
    public const float RowHeight = 34f;
    private static readonly Vector2 ListSize = new(560f, 616f);
    private static readonly Vector2 CardSize = new(380f, 500f);
    /// <summary>
    /// Both are taken off the list's height to leave the rows' area. The headers span 100 to 124
    /// below the top, so rows beginning at 128 clear them by 4.
    /// </summary>
    private const float RowsTop = 128f, LegendHeight = 48f;

    /// <summary>Where each column of a row begins and how wide it is, in reference pixels.</summary>
    private static readonly (float X, float Width)[] Columns = { (10f, 88f), (100f, 70f), (172f, 48f), (222f, 92f), (338f, 90f), (430f, 104f) };

    /// <summary>The list's column headers, by their translation keys.</summary>
    public static readonly (string Name, string Key, string English)[] Headers =
    {
        ("ColumnName", "column name", "Flat"), ("ColumnFloor", "column floor", "Floor"), ("ColumnRooms", "column rooms", "Rooms"),
        ("ColumnArea", "column area", "Area"), ("ColumnStatus", "column status", "Status"), ("ColumnPrice", "column price", "Price"),
    };

    /// <summary>The legend's entries by availability, with the names of their labels.</summary>
    public static readonly (Availability Availability, string Name, string Key)[] Legend =
    {
        (Availability.Available, "LegendAvailable", "status available"),
        (Availability.Reserved, "LegendReserved", "status reserved"),
        (Availability.Sold, "LegendSold", "status sold"),
    };

    private ApartmentPanels(SceneObject droneControls, IReadOnlyList<Apartment> apartments)
    {
        // The right edge lands 24 + 64 * 4 = 280 from the screen controls' right edge. A slot is
        // 64 wide and the button 56, so 8 stay free between neighbours.
        Button = ScreenWidgets.Button(droneControls, "FlatsButton", "Byty", new Vector2(1f, 1f),
            new Vector2(-(24f + 64f * ButtonSlot), -24f), new Vector2(56f, 44f), new Vector2(1f, 1f), fontSize: 16f, wrap: false);
        // Has to exist before the two calls below, since both parent their panel to it. It is
        // stretched over the drone controls so that the panels' corner anchors refer to that whole
        // area.
        Root = ScreenWidgets.Child(droneControls, "ApartmentChooser");
        Root.GetComponent<RectTransform>()!.Stretch();
        BuildList(apartments);
        Card = BuildCard();
    }

    public Button Button { get; }

    /// <summary>The chooser's object: the list and the card lie under it.</summary>
    public SceneObject Root { get; }

    /// <summary>
    /// This and the other properties with a private setter are filled by BuildList within the
    /// constructor, so the null! initialisers are never seen by a caller of Build.
    /// </summary>
    public SceneObject List { get; private set; } = null!;
    public Button CloseList { get; private set; } = null!;
    public Dropdown RoomsFilter { get; private set; } = null!;
    public Dropdown FloorFilter { get; private set; } = null!;
    public Toggle AvailableOnly { get; private set; } = null!;
    /// <summary>
    /// One view per flat, in the order the flats were given, and not one per visible line: paging
    /// and filtering choose among these instead of refilling them.
    /// </summary>
    public ApartmentRowView[] Rows { get; private set; } = Array.Empty<ApartmentRowView>();
    /// <summary>
    /// Whole rows that fit the rows' area: 616 - 128 - 48 = 440, and 440 / 34 = 12.9, cut down to
    /// 12. It follows from the sizes alone, whatever the number of flats.
    /// </summary>
    public int RowsPerPage { get; private set; }
    public TextLabel EmptyNote { get; private set; } = null!;
    public TextLabel PageText { get; private set; } = null!;
    public Button PageUp { get; private set; } = null!;
    public Button PageDown { get; private set; } = null!;
    public ApartmentCardView Card { get; }

    public static ApartmentPanels Build(SceneObject droneControls, IReadOnlyList<Apartment> apartments) => new(droneControls, apartments);

    /// <summary>
    /// Fills the list from top to bottom: title, filters, headers, rows, then the legend and paging
    /// along the bottom edge. With no flats Rows is empty and the rest is built just the same.
    /// </summary>
    private void BuildList(IReadOnlyList<Apartment> apartments)
    {
        var top = new Vector2(0f, 1f);
        List = ScreenWidgets.Panel(Root, "ApartmentList", new Vector2(1f, 1f), new Vector2(-24f, -80f), ListSize, new Vector2(1f, 1f));
        OverTheView(List);
        Text(List, "ApartmentListTitle", "Výber bytu", top, new Vector2(16f, -12f), new Vector2(420f, 32f), 22f, bold: true);
        CloseList = CloseButton(List, "ApartmentListClose");

        // The three controls share the 560 width: the filters cover 16 to 186 and 198 to 368, the
        // toggle 382 to 548. Widening one means moving those to its right.
        RoomsFilter = Filter(List, "RoomsFilter", new Vector2(16f, -56f));
        FloorFilter = Filter(List, "FloorFilter", new Vector2(198f, -56f));
        var toggleObject = ScreenWidgets.Child(List, "AvailableOnlyToggle");
        toggleObject.GetComponent<RectTransform>()!.Place(top, new Vector2(382f, -56f), new Vector2(166f, 36f), top);
        AvailableOnly = toggleObject.AddComponent<Toggle>();
        Text(toggleObject, "Label", "Len voľné", top, new Vector2(30f, 0f), new Vector2(136f, 36f), 16f);

        // Headers, Columns and ColumnAlignment are matched by index, so a new column needs an
        // entry in each and a cell in Row. The extra 8 in x is the left inset of the rows' area:
        // columns are measured from a row's edge, headers from the list's.
        for (int i = 0; i < Headers.Length; i++)
        {
            var (x, w) = Columns[i];
            var header = Text(List, Headers[i].Name, Headers[i].English, top, new Vector2(8f + x, -100f), new Vector2(w, 24f), 13f, bold: true);
            header.Color = UiColors.MutedText;
            header.Alignment = ColumnAlignment(i);
        }

        var rowsArea = ScreenWidgets.Child(List, "ApartmentRows");
        float rowsHeight = ListSize.Y - RowsTop - LegendHeight;
        rowsArea.GetComponent<RectTransform>()!.Place(top, new Vector2(8f, -RowsTop), new Vector2(ListSize.X - 16f, rowsHeight), top);
        RowsPerPage = (int)(rowsHeight / RowHeight);
        Rows = apartments.Select(a => Row(rowsArea, a)).ToArray();
        EmptyNote = Text(rowsArea, "ApartmentListEmpty", "Filtru nezodpovedá žiadny byt", new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(480f, 30f), 16f);
        EmptyNote.Alignment = TextAlignment.Middle;
        EmptyNote.Color = UiColors.MutedText;

        var bottom = Vector2.Zero;
        // Entries start at 16, 144 and 272, and the last label ends at 272 + 18 + 110 = 400, just
        // short of the page text, which begins at 408. A fourth entry would run into the paging
        // controls.
        float x0 = 16f;
        foreach (var (availability, name, _) in Legend)
        {
            // A mark is placed by its centre and a label by its corner: 24 is the middle of a
            // label that stands at 12 and is 24 high.
            Mark(List, availability, bottom, new Vector2(x0 + 6f, 24f));
            Text(List, name, availability.Name(), bottom, new Vector2(x0 + 18f, 12f), new Vector2(110f, 24f), 14f);
            x0 += 128f;
        }
        PageText = Text(List, "ApartmentListPage", "", new Vector2(1f, 0f), new Vector2(-92f, 12f), new Vector2(60f, 24f), 14f);
        PageText.Alignment = TextAlignment.MiddleRight;
        PageText.Color = UiColors.MutedText;
        PageUp = ScreenWidgets.Button(List, "ApartmentListPageUp", "▲", new Vector2(1f, 0f), new Vector2(-52f, 8f), new Vector2(36f, 32f), new Vector2(1f, 0f), fontSize: 14f);
        PageDown = ScreenWidgets.Button(List, "ApartmentListPageDown", "▼", new Vector2(1f, 0f), new Vector2(-12f, 8f), new Vector2(36f, 32f), new Vector2(1f, 0f), fontSize: 14f);
        List.SetActive(false);
    }

    /// <summary>
    /// Used for headers and cells alike, so a heading stays over its values. Rooms are centred;
    /// area and price are right-aligned, which keeps their digits in line.
    /// </summary>
    private static TextAlignment ColumnAlignment(int column) => column switch
    {
        2 => TextAlignment.Middle,
        3 or 5 => TextAlignment.MiddleRight,
        _ => TextAlignment.MiddleLeft,
    };

    /// <summary>
    /// Builds one flat's row, inactive and with empty cells. No vertical position is set, so rows
    /// lie on top of each other at the top of the area until they are placed.
    /// </summary>
    private static ApartmentRowView Row(SceneObject parent, Apartment a)
    {
        var top = new Vector2(0f, 1f);
        var obj = ScreenWidgets.Child(parent, ApartmentRowView.ButtonName(a));
        var rect = obj.GetComponent<RectTransform>()!;
        // Anchored to both sides of the parent, so the zero width in SizeDelta means the full
        // width of the rows' area; only the height is fixed.
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(0f, RowHeight - 2f);
        var button = obj.AddComponent<Button>();
        button.Color = Color.Clear;
        button.CornerRadius = 6f;
        TextLabel Cell(int column, bool bold = false)
        {
            // Cells share one object name, so they can be told apart only through the references
            // passed to the row's view.
            var (x, w) = Columns[column];
            var label = Text(obj, "Cell", "", top, new Vector2(x, 0f), new Vector2(w, RowHeight - 2f), 16f, bold);
            label.Alignment = ColumnAlignment(column);
            return label;
        }
        var name = Cell(0, bold: true);
        var floor = Cell(1);
        var rooms = Cell(2);
        var area = Cell(3);
        // Centred 14 left of the status text, at 324, so the 12-wide mark covers 318 to 330,
        // between the area column's end at 314 and the status at 338.
        var mark = Mark(obj, a.Availability, top, new Vector2(Columns[4].X - 14f, -(RowHeight - 2f) / 2));
        var status = Cell(4);
        var price = Cell(5);
        obj.SetActive(false);
        // Apart from the mark, the cells are all TextLabels: swapping two of these arguments
        // compiles and shows values in the wrong column.
        return new ApartmentRowView(a, button, name, floor, rooms, area, mark, status, price);
    }

    /// <summary>
    /// Builds a single card to be reused for whichever flat is chosen, so its labels start empty
    /// and its mark starts in the colour of Available.
    /// </summary>
    private ApartmentCardView BuildCard()
    {
        var top = new Vector2(0f, 1f);
        var card = ScreenWidgets.Panel(Root, "ApartmentCard", new Vector2(1f, 1f), new Vector2(-24f, -80f), CardSize, new Vector2(1f, 1f));
        OverTheView(card);
        var title = Text(card, "ApartmentCardTitle", "", top, new Vector2(20f, -14f), new Vector2(CardSize.X - 80f, 40f), 28f, bold: true);
        var mark = Mark(card, Availability.Available, top, new Vector2(27f, -68f));
        var availability = Text(card, "ApartmentCardStatus", "", top, new Vector2(40f, -56f), new Vector2(240f, 24f), 17f, bold: true);
        var names = new TextLabel[ApartmentCardView.Facts];
        var values = new TextLabel[ApartmentCardView.Facts];
        for (int i = 0; i < names.Length; i++)
        {
            // Facts go down in steps of 30 from 92, and the rule lies at 250, so five lines fit
            // above it (the fifth ends at 240). ApartmentCardView.Facts sets the count, and
            // raising it past that means moving what lies below.
            names[i] = Text(card, "Fact", "", top, new Vector2(20f, -92f - 30f * i), new Vector2(150f, 28f), 15f);
            names[i].Color = UiColors.MutedText;
            values[i] = Text(card, "Value", "", top, new Vector2(170f, -92f - 30f * i), new Vector2(190f, 28f), 17f, bold: true);
            values[i].Alignment = TextAlignment.MiddleRight;
        }
        var rule = ScreenWidgets.Child(card, "Rule");
        rule.GetComponent<RectTransform>()!.Place(top, new Vector2(20f, -250f), new Vector2(CardSize.X - 40f, 1f), top);
        rule.AddComponent<Image>().Color = UiColors.Track;
        // Seven lines of 24 from 258 end at 426, while the buttons' top edge is at 500 - 18 - 44 =
        // 438. An eighth would overlap them.
        const int roomLines = 7;
        var roomNames = new TextLabel[roomLines];
        var roomAreas = new TextLabel[roomLines];
        for (int i = 0; i < roomLines; i++)
        {
            roomNames[i] = Text(card, "Room", "", top, new Vector2(20f, -258f - 24f * i), new Vector2(220f, 24f), 15f);
            roomAreas[i] = Text(card, "RoomArea", "", top, new Vector2(240f, -258f - 24f * i), new Vector2(120f, 24f), 15f);
            roomAreas[i].Alignment = TextAlignment.MiddleRight;
        }
        var walk = ScreenWidgets.Button(card, "WalkInsideButton", "Vojsť dnu", Vector2.Zero, new Vector2(20f, 18f), new Vector2(200f, 44f), Vector2.Zero, fontSize: 18f);
        var close = ScreenWidgets.Button(card, "ApartmentCardClose", "Zavrieť", new Vector2(1f, 0f), new Vector2(-20f, 18f), new Vector2(120f, 44f), new Vector2(1f, 0f), fontSize: 18f);
        close.Color = UiColors.AccentLight;
        ScreenWidgets.CaptionOf(close).Color = UiColors.Accent;
        card.SetActive(false);
        return new ApartmentCardView(card, title, mark, availability, names, values, roomNames, roomAreas, walk, close);
    }

    /// <summary>
    /// A panel over the view that takes every press on it, so none reaches the view below; where
    /// the screen has too little room for it, it is drawn smaller as a whole.
    /// </summary>
    private static void OverTheView(SceneObject panel)
    {
        // Relies on ScreenWidgets.Panel having given the object an Image and a RectTransform;
        // without either, this throws.
        panel.GetComponent<Image>()!.RaycastTarget = true;
        panel.GetComponent<RectTransform>()!.ScalesToFit = true;
    }

    /// <summary>
    /// Only the empty dropdown is made here; its options are left to the holder of the property.
    /// The point given is its top-left corner, measured from the parent's.
    /// </summary>
    private static Dropdown Filter(SceneObject parent, string name, Vector2 at)
    {
        var obj = ScreenWidgets.Child(parent, name);
        var top = new Vector2(0f, 1f);
        obj.GetComponent<RectTransform>()!.Place(top, at, new Vector2(170f, 36f), top);
        var dropdown = obj.AddComponent<Dropdown>();
        dropdown.FontSize = 16f;
        return dropdown;
    }

    private static Button CloseButton(SceneObject parent, string name)
    {
        var close = ScreenWidgets.Button(parent, name, "✕", new Vector2(1f, 1f), new Vector2(-10f, -10f), new Vector2(36f, 36f), new Vector2(1f, 1f), fontSize: 18f);
        // The clear background leaves only the cross visible, so the caption gets the normal text
        // colour explicitly.
        close.Color = Color.Clear;
        ScreenWidgets.CaptionOf(close).Color = UiColors.Text;
        return close;
    }

    /// <summary>A round mark in an availability's colour, its centre at the point given from the anchor.</summary>
    private static Image Mark(SceneObject parent, Availability availability, Vector2 anchor, Vector2 centre)
    {
        var obj = ScreenWidgets.Child(parent, "Mark");
        obj.GetComponent<RectTransform>()!.Place(anchor, centre, new Vector2(12f, 12f), new Vector2(0.5f, 0.5f));
        var image = obj.AddComponent<Image>();
        image.Color = AvailabilityColors.Of(availability);
        // Half of the 12-wide side, which turns the square into a circle; the two have to change
        // together.
        image.CornerRadius = 6f;
        return image;
    }

    /// <summary>
    /// The anchor also serves as the pivot, so the position is that of the label's matching corner:
    /// with (1, 0) it places the bottom-right corner. Text doesn't wrap, and alignment is left for
    /// the caller to set.
    /// </summary>
    private static TextLabel Text(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, bool bold = false)
    {
        var obj = ScreenWidgets.Child(parent, name);
        obj.GetComponent<RectTransform>()!.Place(anchor, position, size, anchor);
        var label = obj.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Bold = bold;
        label.Wrap = false;
        label.Color = UiColors.Text;
        return label;
    }
}
