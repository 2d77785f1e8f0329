/*
 * Makes a fixed scene out of a camera and one centred label, needing only the building's name and
 * the caught exception. SceneCatalog.BuildingOrExplanation calls it after logging the error and
 * returns the result in place of the building scene.
 */
using System.Numerics;
using Atrium.BuildingModel;
using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;

namespace Atrium.Scenes;

/// <summary>What the program shows instead of a building whose description cannot be used: the reason, naming the field.</summary>
public static class DescriptionErrorScene
{
    public static Scene Build(string name, BuildingFormatException error)
    {
        // SceneCatalog passes the name the building is registered under, such as "BlockA", so the
        // scene carries that name.
        var scene = new Scene(name);
        var eye = scene.CreateObject("Camera");
        eye.Tag = Camera.MainCameraTag;
        eye.AddComponent<Camera>().BackgroundColor = new Color(0.16f, 0.18f, 0.21f);

        var canvas = scene.CreateObject("Message");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var text = scene.CreateObject("Text", canvas);
        text.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1100f, 300f));
        var label = text.AddComponent<TextLabel>();
        // An empty line separates the sentence from the source, with field and problem below.
        label.Text = $"The building \"{name}\" cannot be shown: its description is not usable.\n\n{error.Source}\n{error.Field}: {error.Problem}";
        label.Color = new Color(0.95f, 0.95f, 0.95f);
        label.FontSize = 22f;
        label.Alignment = TextAlignment.Middle;
        return scene;
    }
}
