using Atrium.Engine.Sensors;

namespace Atrium.Tools;

/// <summary>A generated sensor trace and the steps its holder took (the moment each foot landed).</summary>
public sealed record LabelledTrace(string Kind, SensorTrace Trace, IReadOnlyList<(float Time, StepDirection Direction)> Steps);
