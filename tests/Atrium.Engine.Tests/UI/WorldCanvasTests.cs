/*
 * Checks that a canvas in world space is laid out in its own pixels and kept out of the screen's
 * draw list and pointer tests. The sign's size of 300 by 80 is the layout area, and its items come
 * from CollectWorldDrawItems instead.
 */
using System.Numerics;
using Atrium.Engine.Mathematics;
using Atrium.Engine.UI;

namespace Atrium.Engine.Tests.UI;

public class WorldCanvasTests
{
    [Fact]
    public void A_world_space_canvas_lays_out_in_its_own_pixels_and_is_neither_on_the_screen_nor_under_the_pointer()
    {
        using var f = new UiFixture(1920, 1080);
        var sign = f.Scene.CreateObject("Sign");
        sign.AddComponent<RectTransform>().SizeDelta = new Vector2(300, 80);
        var canvas = sign.AddComponent<Canvas>();
        canvas.WorldSpace = true;
        var panel = sign.AddComponent<Image>();
        panel.RaycastTarget = true;
        var text = f.Scene.CreateObject("Text", sign);
        text.AddComponent<RectTransform>().Stretch(left: 10, right: 10);
        text.AddComponent<TextLabel>().Text = "Apartment building";
        f.Start();
        f.Frame();

        // Not scaled with the screen: a canvas pixel is one of the sign's own.
        Assert.Equal(1f, canvas.ScaleFactor);
        var items = new List<UiDrawItem>();
        f.Scene.Ui.CollectWorldDrawItems(canvas, items);
        // The panel fills the sign, and the text loses 10 on each side, 300 - 20 = 280. The
        // parent's item comes before the child's.
        Assert.Equal(new[] { new Rect(0, 0, 300, 80), new Rect(10, 0, 280, 80) }, items.Select(i => i.Rect));

        Assert.DoesNotContain(f.Scene.Ui.CollectDrawItems(), i => i.Widget.SceneObject == sign || i.Widget.SceneObject == text);
        Assert.False(f.Scene.Ui.IsOverControl(new Vector2(150, 40)));

        // A screen canvas gives nothing here.
        f.Scene.Ui.CollectWorldDrawItems(f.Canvas, items);
        // The list still held two items from the first call, so the method also empties what it is
        // given.
        Assert.Empty(items);
    }
}
