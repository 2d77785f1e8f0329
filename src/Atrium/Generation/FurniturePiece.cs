using Atrium.BuildingModel;
using Atrium.Engine.Core;

namespace Atrium.Generation;

/// <summary>A furniture piece the generator built, and the kind it was built as.</summary>
public sealed record FurniturePiece(SceneObject Object, FurnitureKind Kind);
