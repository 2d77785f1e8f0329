using System.Numerics;
using Atrium.Engine.Core;

namespace Atrium.Engine.Rendering.Occlusion;

/// <summary>
/// The cell spaces of a scene (a building's storeys) and which of them stand on which: the
/// renderer asks <see cref="CellVisibility"/> which of their cells each camera can see into.
/// </summary>
public sealed class CellSpaces : Component
{
    /// <summary>A space standing on another, as it was built: while it still stands so, each covers the other's openings in between.</summary>
    internal sealed record StackLink(int Lower, int Upper, Matrix4x4 UpperToLower);

    private CellSpace[] _spaces = Array.Empty<CellSpace>();
    private StackLink[] _links = Array.Empty<StackLink>();

    public IReadOnlyList<CellSpace> Spaces => _spaces;

    internal IReadOnlyList<StackLink> Links => _links;

    /// <summary>
    /// Takes the spaces and finds their portals; <paramref name="stacked"/> names the pairs (by
    /// index) where one stands on the other. The spaces must stand as built: where they stand
    /// now is where each later counts as standing on the other.
    /// </summary>
    public void Initialize(IReadOnlyList<CellSpace> spaces, IEnumerable<(int Lower, int Upper)> stacked)
    {
        _spaces = spaces.ToArray();
        _links = stacked.Select(p => new StackLink(p.Lower, p.Upper,
            _spaces[p.Upper].Frame.LocalToWorld * _spaces[p.Lower].Frame.WorldToLocal)).ToArray();
        PortalFinder.FindAll(_spaces, _links);
    }
}
