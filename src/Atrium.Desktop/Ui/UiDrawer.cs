/*
 * Turns the interface's draw items into raylib calls. Draw collects a scene's items and DrawItems
 * paints them in list order, each under its own clip, followed by the focus ring. DrawItems sends
 * each item by kind and widget type to the routine for that control, which multiplies theme sizes
 * by the item's scale and ends in the shape and text helpers near the bottom. Those helpers keep
 * to bottom-left coordinates until their last step, where _screenHeight flips them. DrawItems sets
 * _screenHeight and resets _clip at its start, so the drawing helpers are only meaningful while it
 * runs.
 */
using System.Numerics;
using Atrium.Desktop.Rendering;
using Atrium.Engine.Core;
using Atrium.Engine.UI;
using Raylib_cs;
using EngineColor = Atrium.Engine.Rendering.Color;
using Rect = Atrium.Engine.Mathematics.Rect;
using Image = Atrium.Engine.UI.Image;

namespace Atrium.Desktop.Ui;

/// <summary>
/// Draws the scene's canvases over the 3D view, in the order the UI model gives. The model's
/// rectangles are from the bottom-left of the screen; raylib's from the top-left. It owns the
/// fonts and the uploaded pictures it draws with, and frees them when disposed.
/// </summary>
public sealed class UiDrawer : IDisposable
{
    private readonly UiFonts _fonts;
    private readonly UiTheme _theme;
    private readonly UiTextures _textures = new();
    /// <summary>
    /// Draw fills this through the UI model and passes it straight on to DrawItems; one list serves
    /// all frames, so its storage is reused.
    /// </summary>
    private readonly List<UiDrawItem> _items = new();
    /// <summary>
    /// Scratch for DrawText: TextLayout.Wrap writes the lines of one text here and the next text
    /// replaces them, so nothing may hold on to it between calls.
    /// </summary>
    private readonly List<string> _lines = new();
    /// <summary>
    /// Height in pixels of the target being drawn into, needed for every flip from bottom-left to
    /// top-left. It changes when a world-space canvas's picture is drawn instead of the window.
    /// </summary>
    private float _screenHeight;

    /// <summary>
    /// Width-only views of the fonts in the shape TextLayout.Wrap takes. They are built once in the
    /// constructor, so drawing a text creates no new delegate.
    /// </summary>
    private readonly Func<string, float, float> _measureRegular;
    private readonly Func<string, float, float> _measureBold;

    /// <summary>A drawer with the fonts of these files; call once the window is open.</summary>
    public UiDrawer(UiFontFiles fonts, UiTheme? theme = null)
    {
        _theme = theme ?? UiTheme.Default;
        _fonts = new UiFonts(fonts);
        _measureRegular = (text, px) => _fonts.Measure(text, px, false).X;
        _measureBold = (text, px) => _fonts.Measure(text, px, true).X;
    }

    /// <summary>
    /// A drawer with the system's interface font; call once the window is open. Throws
    /// <see cref="FileNotFoundException"/> with what to install when there is no such font.
    /// </summary>
    public static UiDrawer WithSystemFonts() => new(UiFontFiles.Find());

    public UiFonts Fonts => _fonts;

    /// <summary>Frees the fonts and the uploaded pictures; call on the window's thread before closing it.</summary>
    public void Dispose()
    {
        _textures.Dispose();
        _fonts.Dispose();
    }

    public void Draw(Scene scene, int screenWidth, int screenHeight)
    {
        // Set only when the scene has no measurer yet, and before the items are collected, so that
        // it is in place for whatever the collection has to measure.
        scene.Ui.TextMeasurer ??= _measureRegular;
        scene.Ui.CollectDrawItems(_items);
        DrawItems(_items, screenWidth, screenHeight, scene.Ui.TryGetFocusRing(out var ring) ? ring : null);
    }

    /// <summary>
    /// Draws laid-out widgets into the current target (the window, or a world-space canvas's
    /// picture) of the given size, and the focus ring around one of them over everything.
    /// </summary>
    public void DrawItems(List<UiDrawItem> items, int screenWidth, int screenHeight, UiDrawItem? focusRing = null)
    {
        // An empty list leaves the graphics state untouched, and a focus ring passed with it is
        // not drawn either.
        if (items.Count == 0) return;
        _screenHeight = screenHeight;
        // ClipTo skips a clip equal to this one, so it has to match raylib's real state; drawing
        // is taken to begin with no scissor active.
        _clip = null;
        // The 3D pass may leave culling and depth testing on; flat shapes need neither.
        Rlgl.DrawRenderBatchActive();
        // The flush above has to come first: raylib queues vertices and draws them with the state
        // in force at the flush, so shapes still waiting from the 3D pass would otherwise be drawn
        // with these settings.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        foreach (var item in items)
        {
            ClipTo(item.Clip);
            switch (item.Kind)
            {
                case UiDrawKind.DialogDim:
                    var dialog = (DialogBox)item.Widget;
                    // Covers the whole target rather than the item's rectangle; radius 0 makes
                    // Fill take the plain, unrounded path.
                    Fill(new Rect(0, 0, screenWidth, screenHeight), 0, dialog.DimColor, item.Opacity);
                    break;
                case UiDrawKind.DropdownList:
                    // An open dropdown's list is an item of its own kind with the same widget;
                    // here the item's rectangle is the list's, while the closed control goes
                    // through DrawWidget.
                    DrawList((Dropdown)item.Widget, item);
                    break;
                default:
                    DrawWidget(item);
                    break;
            }
        }
        ClipTo(null);
        // Drawn after all items so that none covers it, but under its own widget's clip, so the
        // ring of a control scrolled half out of view is cut where the control is.
        if (focusRing is { } focused)
        {
            ClipTo(focused.Clip);
            DrawFocusRing(focused);
            ClipTo(null);
        }
        // The last shapes must be flushed while culling is still off, or those with the other
        // winding would vanish. Depth testing is left off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Picks the routine by the widget's type. A widget with no case here draws nothing.
    /// </summary>
    private void DrawWidget(UiDrawItem item)
    {
        var r = item.Rect;
        if (r.Width <= 0 || r.Height <= 0 || item.Opacity <= 0f) return;
        float s = item.Scale;
        switch (item.Widget)
        {
            // Has to stand before the plain Image case, which matches images with a picture too. A
            // picture is drawn without the corner radius and outline that the plain case applies.
            case Image { Texture: { } picture } image:
                DrawPicture(image, picture, r, item.Opacity);
                break;
            case Image image:
                Fill(r, image.CornerRadius * s, image.Color, item.Opacity);
                if (image.OutlineWidth > 0) Outline(r, image.CornerRadius * s, image.OutlineWidth * s, image.OutlineColor, item.Opacity);
                break;
            case TextLabel label:
                // A label is an item separate from the control it sits on, so the fading of a
                // disabled control has to be looked up and multiplied in here.
                DrawLabel(label, r, s, item.Opacity * OpacityUnder(label));
                break;
            case Button button:
                DrawButton(button, r, s, item.Opacity);
                break;
            case Toggle toggle:
                DrawToggle(toggle, r, s, item.Opacity);
                break;
            case Slider slider:
                DrawSlider(slider, r, s, item.Opacity);
                break;
            case Dropdown dropdown:
                DrawDropdown(dropdown, r, s, item.Opacity);
                break;
            case InputField field:
                DrawInputField(field, r, s, item.Opacity);
                break;
            case DialogBox dialog:
                // The shadow goes first because the panel is painted over its middle, leaving only
                // the rim visible.
                Shadow(r, dialog.CornerRadius * s, s, item.Opacity);
                Fill(r, dialog.CornerRadius * s, dialog.Color, item.Opacity);
                break;
            case Toast toast:
                DrawToast(toast, r, s, item.Opacity);
                break;
            case ScrollView scroll:
                DrawScrollIndicator(scroll, r, s, item.Opacity);
                break;
        }
    }

    // ----- clipping to a scroll view's window -----

    private Rect? _clip;

    /// <summary>
    /// Makes the given rectangle the current clip, or removes clipping for null. The flush comes
    /// before the change so that shapes already queued are still cut by the old clip.
    /// </summary>
    private void ClipTo(Rect? clip)
    {
        // Flushing costs a draw call, so neighbours with an equal clip share one: ten rows of the
        // same scroll view cause a single change.
        if (clip == _clip) return;
        Rlgl.DrawRenderBatchActive();
        _clip = clip;
        if (clip is { } c) Scissor(c);
        else Raylib.EndScissorMode();
    }

    /// <summary>
    /// Sets raylib's scissor without recording it in _clip. DrawInputField relies on this to narrow
    /// the clip for a moment and then put the recorded one back.
    /// </summary>
    private void Scissor(Rect r)
    {
        var w = ToWindow(r);
        // The scissor takes whole pixels: the origin rounds down and the size up, so x 10.4 with
        // width 20.3 becomes 10 and 21.
        Raylib.BeginScissorMode((int)MathF.Floor(w.X), (int)MathF.Floor(w.Y), (int)MathF.Ceiling(w.Width), (int)MathF.Ceiling(w.Height));
    }

    /// <summary>A thin bar along the right edge of a scroll view that has more than it shows: where the window is in the whole.</summary>
    private void DrawScrollIndicator(ScrollView scroll, Rect r, float s, float opacity)
    {
        // The content height is a divisor below, so zero must not get past this line.
        if (!scroll.CanScroll || scroll.ContentHeight <= 0) return;
        float width = _theme.ScrollBarWidth * s, inset = _theme.ScrollBarInset * s;
        var track = new Rect(r.XMax - inset - width, r.Y + inset, width, MathF.Max(0, r.Height - 2 * inset));
        // The thumb takes the share of the track that the window takes of the content: 300 of 1200
        // gives 0.25, so 70 on a track of 280. The floor of twice its width keeps it visible for
        // very long content.
        float shown = scroll.ViewportHeight / scroll.ContentHeight;
        float height = MathF.Max(track.Height * shown, 2 * width);
        // Offset 0 puts the thumb's top at the track's top. With a track of 280 and a thumb of 70,
        // the full offset lowers it by 210, which brings its bottom edge exactly to the track's.
        float top = track.YMax - (track.Height - height) * (scroll.ScrollOffset / scroll.MaximumOffset);
        Fill(track, width / 2, _theme.ScrollBarTrack, opacity);
        Fill(new Rect(track.X, top - height, width, height), width / 2, _theme.ScrollBarThumb, opacity);
    }

    // ----- widgets -----

    /// <summary>A dark ring in a light halo just outside the control: seen on light panels, on the accent and on the dark ground.</summary>
    private void DrawFocusRing(UiDrawItem item)
    {
        float s = item.Scale;
        float radius = item.Widget switch
        {
            Button b => b.CornerRadius,
            Dropdown d => d.CornerRadius,
            InputField f => f.CornerRadius,
            _ => _theme.FocusRingRadius,
        } * s;
        // Outline strokes inward from the rectangle it gets, so the three bands nest without
        // overlapping. With gap 2, ring 2 and halo 1, the ring covers 2 to 4 outside the control,
        // the outer halo 4 to 5 and the thin inner halo 1.5 to 2. Each radius grows by the same
        // distance as its rectangle, which keeps the corners concentric.
        float gap = _theme.FocusRingGap * s, ring = _theme.FocusRingWidth * s, halo = _theme.FocusRingHalo * s;
        var inner = Grow(item.Rect, gap + ring);
        Outline(Grow(inner, halo), radius + gap + ring + halo, halo, _theme.FocusRingHaloColor, 1f);
        Outline(inner, radius + gap + ring, ring, _theme.FocusRingColor, 1f);
        Outline(Grow(item.Rect, gap), radius + gap, halo * 0.5f, _theme.FocusRingHaloColor, 1f);
    }

    private static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private void DrawLabel(TextLabel label, Rect r, float s, float opacity)
    {
        if (label.Text.Length == 0) return;
        float px = label.FontSize * s;
        if (label.ShrinkToFit && !label.Wrap)
        {
            // Scales the font by the ratio of room to text: 20 px text that is 200 wide in a 150
            // wide rectangle becomes 15 px. Rounding down keeps the result from exceeding the room
            // through rounding; wrapped labels skip this because they break into lines instead.
            float width = _fonts.Measure(label.Text, px, label.Bold).X;
            if (width > r.Width && width > 0) px = MathF.Floor(px * r.Width / width);
        }
        DrawText(label.Text, r, px, label.Bold, label.Alignment, label.Wrap, label.Color, opacity);
    }

    private void DrawPicture(Image image, Atrium.Engine.Rendering.Texture picture, Rect r, float opacity)
    {
        var gpu = _textures.Get(picture);
        var source = new Rectangle(0, 0, gpu.Width, gpu.Height);
        // DrawTexturePro puts the origin point of the picture at the destination's x and y and
        // turns around it. Giving the centre there and half the size as origin makes the picture
        // turn about its middle. The whole texture is stretched to the rectangle.
        var centre = ToWindow(r.Center);
        var dest = new Rectangle(centre.X, centre.Y, r.Width, r.Height);
        // The engine turns counter-clockwise on the screen for a positive z angle; raylib clockwise.
        float angle = -image.SceneObject.LocalEulerAngles.Z;
        Raylib.DrawTexturePro(gpu, source, dest, new Vector2(r.Width / 2, r.Height / 2), angle, RaylibColors.ToRaylib(image.Color, opacity));
    }

    private void DrawButton(Button button, Rect r, float s, float opacity)
    {
        var color = button.Color;
        float radius = button.CornerRadius * s;
        // Nearly transparent counts as having no background of its own: lightening or darkening
        // such a colour would show nothing, so hover and press use the accent colour instead, and
        // other states draw nothing.
        if (color.A <= 0.01f)
        {
            // A button that is only its label or icon shows its state as a light wash.
            float wash = button.VisualState switch { VisualState.Hovered => _theme.WashHovered, VisualState.Pressed => _theme.WashPressed, _ => 0f };
            if (wash > 0) Fill(r, radius, UiColors.Accent.WithAlpha(wash), opacity);
            return;
        }
        Fill(r, radius, StateColor(color, button.VisualState), opacity);
    }

    /// <summary>
    /// The hover and press targets take the colour's own alpha, so only brightness changes and not
    /// transparency. Only the disabled state also lowers the alpha.
    /// </summary>
    private EngineColor StateColor(EngineColor c, VisualState state) => state switch
    {
        VisualState.Hovered => EngineColor.Lerp(c, EngineColor.White.WithAlpha(c.A), _theme.HoverLighten),
        VisualState.Pressed => EngineColor.Lerp(c, EngineColor.Black.WithAlpha(c.A), _theme.PressDarken),
        VisualState.Disabled => EngineColor.Lerp(c, _theme.DisabledGrey.WithAlpha(c.A * _theme.DisabledAlpha), _theme.DisabledFade),
        _ => c,
    };

    private void DrawToggle(Toggle toggle, Rect r, float s, float opacity)
    {
        var state = toggle.VisualState;
        if (state == VisualState.Disabled) opacity *= _theme.DisabledOpacity;
        if (toggle.Style == ToggleStyle.Switch)
        {
            // The width follows from the height, so a rectangle lower than the theme's switch
            // shrinks the whole switch in proportion. It sits at the left edge, centred
            // vertically.
            float h = MathF.Min(r.Height, _theme.SwitchHeight * s), w = h * _theme.SwitchWidthPerHeight;
            var track = new Rect(r.X, r.Center.Y - h / 2, w, h);
            var trackColor = toggle.IsOn ? toggle.Color : UiColors.Track;
            Fill(track, h / 2, state == VisualState.Hovered ? StateColor(trackColor, state) : trackColor, opacity);
            float knob = h / 2 - _theme.SwitchKnobInset * s;
            // Half the track's height from either end is the centre of its rounded cap, so the
            // knob leaves an even margin around it.
            float cx = toggle.IsOn ? track.XMax - h / 2 : track.X + h / 2;
            Circle(new Vector2(cx, track.Center.Y), knob, EngineColor.White, opacity);
            return;
        }
        float side = MathF.Min(r.Height, _theme.CheckboxSide * s);
        var box = new Rect(r.X, r.Center.Y - side / 2, side, side);
        float radius = _theme.CheckboxRadius * s;
        if (toggle.IsOn)
        {
            Fill(box, radius, state == VisualState.Pressed ? StateColor(toggle.Color, state) : toggle.Color, opacity);
            CheckMark(box, _theme.CheckboxMarkThickness * s, EngineColor.White, opacity);
        }
        else
        {
            Fill(box, radius, EngineColor.White, opacity);
            // An empty box has a white face in every state, so hover and press can only show in
            // its border.
            var border = state is VisualState.Hovered or VisualState.Pressed ? toggle.Color : _theme.CheckboxBorder;
            Outline(box, radius, _theme.OutlineLit * s, border, opacity);
        }
    }

    private void DrawSlider(Slider slider, Rect r, float s, float opacity)
    {
        var state = slider.VisualState;
        if (state == VisualState.Disabled) opacity *= _theme.DisabledOpacity;
        // Every other direction is drawn as a vertical slider that fills from the bottom up.
        bool horizontal = slider.Direction == SliderDirection.LeftToRight;
        float thickness = _theme.SliderTrack * s;
        float t = slider.NormalizedValue;
        Rect track, fill;
        Vector2 handle;
        if (horizontal)
        {
            track = new Rect(r.X, r.Center.Y - thickness / 2, r.Width, thickness);
            // The fill ends at the handle's centre: at 0.25 on a width of 200 it is 50 wide and
            // the handle sits 50 from the left edge. The handle is painted later and hides the
            // fill's end.
            fill = track with { Width = r.Width * t };
            handle = new Vector2(r.X + r.Width * t, r.Center.Y);
        }
        else
        {
            track = new Rect(r.Center.X - thickness / 2, r.Y, thickness, r.Height);
            fill = track with { Height = r.Height * t };
            handle = new Vector2(r.Center.X, r.Y + r.Height * t);
        }
        Fill(track, thickness / 2, UiColors.Track, opacity);
        if (fill.Width > 0 && fill.Height > 0) Fill(fill, thickness / 2, slider.Color, opacity);
        float radius = state switch
        {
            VisualState.Pressed => _theme.HandleRadiusPressed,
            VisualState.Hovered => _theme.HandleRadiusHovered,
            _ => _theme.HandleRadius,
        } * s;
        float grow = _theme.HandleShadowGrow * s;
        // Lowering the centre by as much as the radius grows makes the shadow touch the handle's
        // top edge and stick out below by twice that amount.
        Circle(handle + new Vector2(0, -grow), radius + grow, _theme.HandleShadow, opacity);
        Circle(handle, radius, slider.Color, opacity);
        // The white disc covers all but a rim of the coloured one; that rim is the visible ring.
        Circle(handle, radius - _theme.HandleRing * s, EngineColor.White, opacity);
    }

    private void DrawDropdown(Dropdown dropdown, Rect r, float s, float opacity)
    {
        var state = dropdown.VisualState;
        if (state == VisualState.Disabled) opacity *= _theme.DisabledOpacity;
        float radius = dropdown.CornerRadius * s;
        Fill(r, radius, dropdown.Color, opacity);
        bool lit = state is VisualState.Hovered or VisualState.Pressed || dropdown.IsOpen;
        Outline(r, radius, (lit ? _theme.OutlineLit : _theme.Outline) * s, lit ? UiColors.Accent : _theme.DropdownOutline, opacity);
        float pad = _theme.DropdownPadding * s, arrow = _theme.DropdownArrow * s;
        // Room is kept on the right for the arrow, its gap and both paddings; the clamp avoids a
        // negative width on a very narrow control.
        var textRect = new Rect(r.X + pad, r.Y, MathF.Max(0, r.Width - 2 * pad - arrow - _theme.DropdownArrowGap * s), r.Height);
        DrawText(dropdown.ShownText, textRect, dropdown.FontSize * s, false, TextAlignment.MiddleLeft, false, dropdown.TextColor, opacity);
        var c = new Vector2(r.XMax - pad - arrow / 2, r.Center.Y);
        float h = arrow * _theme.DropdownArrowHeight;
        // Points up while the list is open above or below, as a hint that another click closes it.
        float dir = dropdown.IsOpen ? -1f : 1f;
        // The two directions wind their corners in opposite order, so one of them would be culled
        // if DrawItems had not switched culling off.
        Triangle(new Vector2(c.X - arrow / 2, c.Y + dir * h / 2), new Vector2(c.X + arrow / 2, c.Y + dir * h / 2), new Vector2(c.X, c.Y - dir * h / 2), UiColors.MutedText, opacity);
    }

    private void DrawList(Dropdown dropdown, UiDrawItem item)
    {
        float s = item.Scale;
        var list = item.Rect;
        float radius = dropdown.CornerRadius * s;
        Shadow(list, radius, s, item.Opacity);
        Fill(list, radius, EngineColor.White, item.Opacity);
        Outline(list, radius, _theme.Outline * s, _theme.ListOutline, item.Opacity);
        float pad = _theme.DropdownPadding * s;
        for (int i = 0; i < dropdown.Options.Count; i++)
        {
            // The dropdown supplies the row rectangles itself, in the same bottom-left coordinates
            // as the item's.
            var row = dropdown.GetItemRect(i);
            // A value outside the options matches no row, and the list then shows neither bold
            // text nor a check mark.
            bool selected = i == dropdown.Value;
            if (i == dropdown.HoveredOption) Fill(Inset(row, _theme.ListHoverInset * s), radius * _theme.ListHoverRounding, UiColors.AccentLight, item.Opacity);
            var textRect = new Rect(row.X + pad, row.Y, MathF.Max(0, row.Width - 2 * pad - _theme.ListCheckSpace * s), row.Height);
            DrawText(dropdown.Options[i], textRect, dropdown.FontSize * s, selected, TextAlignment.MiddleLeft, false,
                selected ? UiColors.Accent : dropdown.TextColor, item.Opacity);
            if (selected)
            {
                float side = _theme.ListCheckSide * s;
                CheckMark(new Rect(row.XMax - pad - side, row.Center.Y - side / 2, side, side), _theme.ListCheckThickness * s, UiColors.Accent, item.Opacity);
            }
        }
    }

    private void DrawInputField(InputField field, Rect r, float s, float opacity)
    {
        var state = field.VisualState;
        if (state == VisualState.Disabled) opacity *= _theme.DisabledOpacity;
        float radius = field.CornerRadius * s;
        Fill(r, radius, field.Color, opacity);
        bool lit = field.IsFocused || state == VisualState.Hovered;
        Outline(r, radius, (field.IsFocused ? _theme.OutlineFocused : _theme.Outline) * s, lit ? UiColors.Accent : _theme.FieldOutline, opacity);

        float pad = InputField.TextPadding * s, px = field.FontSize * s;
        var inner = new Rect(r.X + pad, r.Y, MathF.Max(0, r.Width - 2 * pad), r.Height);
        // The caret position is limited to the text's length before slicing, since a position past
        // the end would throw: 9 in a text of 5 characters measures the whole text.
        string before = field.Text[..Math.Min(field.CaretPosition, field.Text.Length)];
        float caretX = _fonts.Measure(before, px, false).X;
        // Keep the caret in view when the text is wider than the field.
        float shift = MathF.Max(0, caretX - inner.Width + _theme.CaretMargin * s);
        Rlgl.DrawRenderBatchActive();
        // Shifted text would run out over the field's left edge without this. Intersecting with
        // the current clip keeps a field that is half scrolled away from painting outside its
        // scroll view.
        Scissor(_clip is { } clip ? Intersect(clip, r) : r);
        // Moving the left edge by the shift and widening by the same amount leaves the right edge
        // in place.
        var textRect = inner with { X = inner.X - shift, Width = inner.Width + shift };
        if (field.IsAllSelected)
        {
            float width = _fonts.Measure(field.Text, px, false).X;
            float pad2 = _theme.SelectionPadding * s, height = px * _theme.SelectionHeightPerPixel;
            Fill(new Rect(textRect.X - pad2, r.Center.Y - height / 2, width + 2 * pad2, height), _theme.SelectionRadius * s, UiColors.Accent.WithAlpha(_theme.SelectionAlpha), opacity);
        }
        if (field.Text.Length == 0 && !field.IsFocused)
            DrawText(field.Placeholder, textRect, px, false, TextAlignment.MiddleLeft, false, UiColors.MutedText, opacity);
        else
            DrawText(field.Text, textRect, px, false, TextAlignment.MiddleLeft, false, field.TextColor, opacity);
        // The remainder restarts every second, so the caret shows for the first CaretOnPart of
        // each: 0.5 would mean half a second on and half off.
        if (field.IsFocused && field.CaretTime % 1f < _theme.CaretOnPart)
        {
            float x = inner.X - shift + caretX, height = px * _theme.CaretHeightPerPixel;
            // The minimum width is in pixels and not scaled, so the caret stays visible at a small
            // interface scale.
            Fill(new Rect(x, r.Center.Y - height / 2, MathF.Max(_theme.CaretMinimumWidth, _theme.CaretWidth * s), height), 0, UiColors.Accent, opacity);
        }
        // The text must be flushed under the field's own scissor before the outer one returns.
        // _clip was never changed, so it still tells what to restore.
        Rlgl.DrawRenderBatchActive();
        if (_clip is { } outer) Scissor(outer);
        else Raylib.EndScissorMode();
    }

    private void DrawToast(Toast toast, Rect r, float s, float opacity)
    {
        float px = toast.FontSize * s, padX = _theme.ToastPaddingX * s, padY = _theme.ToastPaddingY * s;
        // Such a toast keeps the rectangle it was given and fits its text inside; otherwise the
        // rectangle only gives a centre and lower limits, and the text decides the size.
        if (toast.FillsRect)
        {
            Fill(r, MathF.Min(r.Height / 2, _theme.ToastMaximumRadius * s), toast.Color, opacity);
            // The bottom inset raises the lower edge and shortens the height by the same amount,
            // so the top of the text area does not move.
            var text = new Rect(r.X + padX, r.Y + padY + toast.TextBottomInset * s,
                MathF.Max(0, r.Width - 2 * padX - toast.TextRightInset * s), MathF.Max(0, r.Height - 2 * padY - toast.TextBottomInset * s));
            DrawText(toast.Text, text, px, false, toast.Alignment, false, toast.TextColor, opacity);
            return;
        }
        float maxWidth = MathF.Max(r.Width, _theme.ToastMinimumWidth * s);
        var size = _fonts.Measure(toast.Text, px, false);
        // The pill hugs its text up to the maximum: with a maximum of 400 and padding of 16, a
        // text 100 wide gives 132 and one 500 wide gives 400.
        float w = MathF.Min(size.X, maxWidth - 2 * padX) + 2 * padX;
        float h = MathF.Max(r.Height, size.Y + 2 * padY);
        var pill = new Rect(r.Center.X - w / 2, r.Center.Y - h / 2, w, h);
        Fill(pill, MathF.Min(h / 2, _theme.ToastMaximumRadius * s), toast.Color, opacity);
        DrawText(toast.Text, Inset(pill, padX, 0), px, false, TextAlignment.Middle, false, toast.TextColor, opacity);
    }

    // A label on a control that cannot be used fades with it.
    private float OpacityUnder(TextLabel label)
    {
        // Looks at the label's own object and at most two parents above it. The nearest Selectable
        // decides, even when one further up is disabled; with none in reach the label stays at
        // full opacity.
        var o = label.SceneObject;
        for (int depth = 0; o != null && depth < 3; depth++, o = o.Parent)
            if (o.GetComponent<Selectable>() is { } sel) return sel.Interactable ? 1f : _theme.DisabledOpacity;
        return 1f;
    }

    // ----- text -----

    private void DrawText(string text, Rect r, float px, bool bold, TextAlignment alignment, bool wrap, EngineColor color, float opacity)
    {
        if (text.Length == 0 || px < 1f) return;
        // Without wrapping the permitted width is practically endless, so no line is broken for
        // its length. The measurer must match the weight that is drawn, or the breaks would fall
        // in the wrong places.
        TextLayout.Wrap(text, px, wrap ? r.Width : float.MaxValue, bold ? _measureBold : _measureRegular, _lines);
        float lineHeight = TextLayout.LineHeight(px);
        float blockHeight = TextLayout.BlockHeight(px, _lines.Count);
        // Finds the upper edge of the block of lines, with y still pointing up. For a rectangle
        // from 100 to 160 and a block 40 high, top alignment gives 160, bottom 140 and middle 150.
        float top = alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => r.YMax,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => r.Y + blockHeight,
            _ => r.Center.Y + blockHeight / 2,
        };
        // Flipped once here; from then on y points down, which is why each further line adds its
        // height.
        float windowTop = _screenHeight - top;
        var tint = RaylibColors.ToRaylib(color, opacity);
        foreach (var line in _lines)
        {
            // Lines are measured one by one, so centred and right-aligned text lines up per line
            // and not as a block.
            float width = _fonts.Measure(line, px, bold).X;
            float x = alignment switch
            {
                TextAlignment.TopLeft or TextAlignment.MiddleLeft or TextAlignment.BottomLeft => r.X,
                TextAlignment.TopRight or TextAlignment.MiddleRight or TextAlignment.BottomRight => r.XMax - width,
                _ => r.Center.X - width / 2,
            };
            _fonts.Draw(line, new Vector2(x, windowTop), px, bold, tint);
            windowTop += lineHeight;
        }
    }

    // ----- shapes -----

    private Rectangle ToWindow(Rect r) => new(r.X, _screenHeight - r.YMax, r.Width, r.Height);

    /// <summary>
    /// A point flips by its own y, a rectangle by its upper edge, because raylib's rectangles start
    /// there. On a height of 720, a point at y 100 goes to 620, and a rectangle at 100 with height
    /// 50 to 570.
    /// </summary>
    private Vector2 ToWindow(Vector2 p) => new(p.X, _screenHeight - p.Y);

    /// <summary>
    /// raylib wants corner rounding as a fraction of half the shorter side: radius 8 on 200 by 40
    /// gives 0.4, and 20 or more gives 1, a full pill. The lower bound of 1 on the side avoids
    /// dividing by zero.
    /// </summary>
    private static float Roundness(Rect r, float radius) =>
        radius <= 0 ? 0 : Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f);

    private void Fill(Rect r, float radius, EngineColor color, float opacity)
    {
        var tint = RaylibColors.ToRaylib(color, opacity);
        if (tint.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        float roundness = Roundness(r, radius);
        if (roundness <= 0) Raylib.DrawRectangleRec(ToWindow(r), tint);
        else Raylib.DrawRectangleRounded(ToWindow(r), roundness, _theme.CornerSegments, tint);
    }

    private void Outline(Rect r, float radius, float width, EngineColor color, float opacity)
    {
        var tint = RaylibColors.ToRaylib(color, opacity);
        if (tint.A == 0 || width <= 0) return;
        // raylib strokes outside the rectangle; inset so that the stroke lies on the edge.
        var inner = Inset(r, width);
        // The radius shrinks with the inset so that the stroke's outer curve has the radius asked
        // for: 10 with a stroke of 2 is drawn around an inner corner of 8.
        Raylib.DrawRectangleRoundedLinesEx(ToWindow(inner), Roundness(inner, MathF.Max(0, radius - width)), _theme.CornerSegments, width, tint);
    }

    private void Shadow(Rect r, float radius, float s, float opacity)
    {
        // Stacks ever larger rectangles of the same colour: with three layers and a step of 2 they
        // reach 2, 4 and 6 beyond the shape. With a translucent colour the overlap is darkest near
        // the shape and fades outward.
        for (int i = 1; i <= _theme.ShadowLayers; i++)
        {
            float grow = i * _theme.ShadowStep * s;
            var shadow = new Rect(r.X - grow, r.Y - grow - _theme.ShadowDrop * s, r.Width + 2 * grow, r.Height + 2 * grow);
            Fill(shadow, radius + grow, _theme.ShadowColor, opacity);
        }
    }

    private void Circle(Vector2 centre, float radius, EngineColor color, float opacity)
    {
        var tint = RaylibColors.ToRaylib(color, opacity);
        if (tint.A == 0 || radius <= 0) return;
        Raylib.DrawCircleV(ToWindow(centre), radius, tint);
    }

    private void Triangle(Vector2 a, Vector2 b, Vector2 c, EngineColor color, float opacity)
    {
        var tint = RaylibColors.ToRaylib(color, opacity);
        if (tint.A == 0) return;
        Raylib.DrawTriangle(ToWindow(a), ToWindow(b), ToWindow(c), tint);
    }

    private void CheckMark(Rect box, float thickness, EngineColor color, float opacity)
    {
        var tint = RaylibColors.ToRaylib(color, opacity);
        // The corners are fractions of the box measured from its bottom-left: a short stroke runs
        // down to the low point b, and a longer one up to the right.
        var a = ToWindow(new Vector2(box.X + box.Width * 0.24f, box.Y + box.Height * 0.52f));
        var b = ToWindow(new Vector2(box.X + box.Width * 0.43f, box.Y + box.Height * 0.3f));
        var c = ToWindow(new Vector2(box.X + box.Width * 0.78f, box.Y + box.Height * 0.72f));
        Raylib.DrawLineEx(a, b, thickness, tint);
        Raylib.DrawLineEx(b, c, thickness, tint);
        // The two thick lines have square ends that leave a notch where they meet; a disc as wide
        // as the lines rounds the joint.
        Raylib.DrawCircleV(b, thickness / 2, tint);
    }

    private static Rect Inset(Rect r, float by) => Inset(r, by, by);

    private static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        // The upper corner may not fall below the lower one, so rectangles that do not meet give
        // an empty result instead of a negative size: 0 to 10 and 20 to 30 give 20 to 20.
        return Rect.FromMinMax(min, Vector2.Max(min, Vector2.Min(a.Max, b.Max)));
    }

    /// <summary>
    /// The size stops at zero, but the origin still moves by the full inset: 10 wide inset by 8
    /// becomes 0 wide, starting 8 further in.
    /// </summary>
    private static Rect Inset(Rect r, float x, float y) =>
        new(r.X + x, r.Y + y, MathF.Max(0, r.Width - 2 * x), MathF.Max(0, r.Height - 2 * y));
}
