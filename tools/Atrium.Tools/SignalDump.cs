using System.Globalization;
using Atrium.Engine.Sensors;
using Atrium.Sensing;

namespace Atrium.Tools;

/// <summary>
/// Writes, for every fixed step of a trace, what the detector sees (its smoothed gravity-frame
/// acceleration, pitch, roll, both network outputs) next to the acceleration split by the trace's
/// own gravity into vertical and along the phone's top edge, so real and generated signals can be
/// laid side by side.
/// </summary>
public static class SignalDump
{
    public static void Write(SensorTrace trace, string forwardWeights, string backwardWeights, string path)
    {
        var ci = CultureInfo.InvariantCulture;
        var nf = new NeuralNet(forwardWeights);
        var nb = new NeuralNet(backwardWeights);
        using var w = new StreamWriter(path);
        w.Write("t,z,y,x,pitch,roll,vertical,ahead,side,net_f,net_b,steps_f,steps_b\n");
        using var harness = new DetectorHarness(trace, forwardWeights, backwardWeights);
        harness.Run((i, k) =>
        {
            var s = trace.Samples[i];
            var split = HoldersFrame.Of(s).Split(s.LinearAcceleration);
            float vertical = split.X, ahead = split.Y, side = split.Z;
            var p = k.CurrentPattern();
            var steps = k.GetSteps();
            w.Write(string.Join(",", new[]
            {
                s.Time.ToString("0.00", ci),
                k.accInGData[0][0].ToString("0.###", ci), k.accInGData[1][0].ToString("0.###", ci), k.accInGData[2][0].ToString("0.###", ci),
                k.nnPitch[0].ToString("0.#", ci), k.rollData[0].ToString("0.#", ci),
                vertical.ToString("0.###", ci), ahead.ToString("0.###", ci), side.ToString("0.###", ci),
                nf.Run(p).ToString("0.###", ci), nb.Run(p).ToString("0.###", ci),
                steps[0].ToString(ci), steps[1].ToString(ci),
            }) + "\n");
        });
    }
}
