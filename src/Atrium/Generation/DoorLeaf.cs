using Atrium.BuildingModel;
using Atrium.Engine.Core;

namespace Atrium.Generation;

/// <summary>
/// A door leaf the generator built, standing closed: its object stands at the opening's hinge
/// edge on the floor, the leaf running along its local +x. It swings about that edge or slides
/// along the wall as its kind says, the other way when inverted, and falls short of a quarter
/// turn or of its full slide by the restriction (degrees or metres). The entrance is the glass
/// door of the building onto the street.
/// </summary>
public sealed record DoorLeaf(SceneObject Object, DoorKind Kind, bool Inverted, float Restriction, bool IsEntrance);
