namespace Atrium.Tools;

/// <summary>
/// Back-propagation for a network of one hidden sigmoid layer and one sigmoid output, on
/// cross-entropy loss with momentum, from a fixed seed: the same data and seed give the same weights.
/// </summary>
public sealed class Trainer
{
    public readonly int Inputs, Hidden;
    public readonly double[,] HiddenWeights;
    public readonly double[] HiddenBias;
    public readonly double[] OutputWeights;
    public double OutputBias;

    public Trainer(int inputs, int hidden, int seed)
    {
        Inputs = inputs;
        Hidden = hidden;
        HiddenWeights = new double[hidden, inputs];
        HiddenBias = new double[hidden];
        OutputWeights = new double[hidden];
        var random = new Random(seed);
        double scale = 1.0 / Math.Sqrt(inputs);
        for (int j = 0; j < hidden; j++)
        {
            for (int i = 0; i < inputs; i++) HiddenWeights[j, i] = (random.NextDouble() * 2 - 1) * scale;
            OutputWeights[j] = (random.NextDouble() * 2 - 1) / Math.Sqrt(hidden);
        }
    }

    /// <param name="patterns">33-element patterns: element 0 the label (1 a step, 0 none), then the inputs.</param>
    public void Train(IReadOnlyList<double[]> patterns, int epochs, double learningRate, int seed, Action<int, double>? progress = null)
    {
        var order = Enumerable.Range(0, patterns.Count).ToArray();
        var random = new Random(seed);
        var hidden = new double[Hidden];
        var vHidden = new double[Hidden, Inputs];
        var vHiddenBias = new double[Hidden];
        var vOut = new double[Hidden];
        double vOutBias = 0;
        const double momentum = 0.9;
        for (int epoch = 0; epoch < epochs; epoch++)
        {
            random.Shuffle(order);
            double rate = learningRate * (1.0 - 0.9 * epoch / Math.Max(1, epochs - 1));
            double loss = 0;
            foreach (int index in order)
            {
                var p = patterns[index];
                double target = p[0];
                double o = Forward(p, hidden);
                loss -= target * Math.Log(o + 1e-12) + (1 - target) * Math.Log(1 - o + 1e-12);
                double delta = o - target; // cross-entropy through a sigmoid output
                for (int j = 0; j < Hidden; j++)
                {
                    double dh = delta * OutputWeights[j] * hidden[j] * (1 - hidden[j]);
                    vOut[j] = momentum * vOut[j] - rate * delta * hidden[j];
                    OutputWeights[j] += vOut[j];
                    for (int i = 0; i < Inputs; i++)
                    {
                        vHidden[j, i] = momentum * vHidden[j, i] - rate * dh * p[i + 1];
                        HiddenWeights[j, i] += vHidden[j, i];
                    }
                    vHiddenBias[j] = momentum * vHiddenBias[j] - rate * dh;
                    HiddenBias[j] += vHiddenBias[j];
                }
                vOutBias = momentum * vOutBias - rate * delta;
                OutputBias += vOutBias;
            }
            progress?.Invoke(epoch, loss / patterns.Count);
        }
    }

    public double Forward(double[] pattern, double[] hidden)
    {
        double sum = OutputBias;
        for (int j = 0; j < Hidden; j++)
        {
            double h = HiddenBias[j];
            for (int i = 0; i < Inputs; i++) h += HiddenWeights[j, i] * pattern[i + 1];
            hidden[j] = 1.0 / (1.0 + Math.Exp(-h));
            sum += OutputWeights[j] * hidden[j];
        }
        return 1.0 / (1.0 + Math.Exp(-sum));
    }

    /// <summary>The weight file of this network, in the format the system reads.</summary>
    public string ToWeightFile(string description)
    {
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        var sb = new System.Text.StringBuilder();
        sb.Append($"{Inputs},{Hidden},0,1\n");
        sb.Append(description).Append('\n');
        sb.Append("***** hidden layer\n");
        for (int j = 0; j < Hidden; j++)
        {
            sb.Append($"*** {j}\n");
            for (int i = 0; i < Inputs; i++) sb.Append(HiddenWeights[j, i].ToString("R", ci)).Append(',');
            sb.Append(HiddenBias[j].ToString("R", ci)).Append('\n');
        }
        sb.Append("***** output layer\n");
        sb.Append("*** 0\n");
        for (int j = 0; j < Hidden; j++) sb.Append(OutputWeights[j].ToString("R", ci)).Append(',');
        sb.Append(OutputBias.ToString("R", ci)).Append('\n');
        return sb.ToString();
    }
}
