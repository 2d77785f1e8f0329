using Atrium.Engine.Core;
using Atrium.Engine.Rendering;
using Atrium.Engine.UI;

namespace Atrium.Views;

/// <summary>
/// The two looks of a panel over the view: as it was made (light and translucent, so the view
/// shows through), or opaque with a dark outline, which stays readable in front of white walls.
/// </summary>
public sealed class PanelLook : Component
{
    public static readonly Color OutlineColor = new(0.22f, 0.24f, 0.27f, 0.95f);
    public const float OpaqueOutlineWidth = 1.5f;

    private Image? _image;
    private Color _madeColor;
    private float _madeOutline;
    private Color _madeOutlineColor;
    private bool _opaque;

    /// <summary>Whether the opaque look is shown.</summary>
    public bool Opaque
    {
        get => _opaque;
        set
        {
            _opaque = value;
            Show();
        }
    }

    protected override void OnCreated()
    {
        _image = SceneObject.GetComponent<Image>();
        if (_image == null) return;
        _madeColor = _image.Color;
        _madeOutline = _image.OutlineWidth;
        _madeOutlineColor = _image.OutlineColor;
        Show();
    }

    private void Show()
    {
        if (_image == null) return;
        _image.Color = _opaque ? _madeColor.WithAlpha(1f) : _madeColor;
        _image.OutlineWidth = _opaque ? MathF.Max(_madeOutline, OpaqueOutlineWidth) : _madeOutline;
        _image.OutlineColor = _opaque ? OutlineColor : _madeOutlineColor;
    }
}
