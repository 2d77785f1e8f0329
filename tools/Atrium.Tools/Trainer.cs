namespace Atrium.Tools;

/// <summary>
/// Back-propagation for a network of one or two hidden sigmoid layers and one sigmoid output, on
/// cross-entropy loss with momentum, from a fixed seed: the same data and seed give the same weights.
/// </summary>
public sealed class Trainer
{
    /// <summary>Neurons per layer, the inputs first and the one output last.</summary>
    public readonly int[] Sizes;

    /// <summary>Weights[l][j, i]: from neuron i of layer l to neuron j of layer l + 1.</summary>
    public readonly double[][,] Weights;
    public readonly double[][] Biases;

    /// <param name="hidden">The sizes of the one or two hidden layers between the 32 inputs and the output.</param>
    public Trainer(int seed, params int[] hidden)
    {
        if (hidden.Length is < 1 or > 2) throw new ArgumentException("one or two hidden layers", nameof(hidden));
        var sizes = new[] { 32 }.Concat(hidden).Append(1).ToArray();
        Sizes = sizes;
        Weights = new double[sizes.Length - 1][,];
        Biases = new double[sizes.Length - 1][];
        var random = new Random(seed);
        for (int l = 0; l < Weights.Length; l++)
        {
            Weights[l] = new double[sizes[l + 1], sizes[l]];
            Biases[l] = new double[sizes[l + 1]];
        }
        // Drawn in the order the one-hidden-layer trainer always drew them, so that its weights stay reproducible.
        double scale = 1.0 / Math.Sqrt(sizes[0]);
        for (int j = 0; j < sizes[1]; j++)
        {
            for (int i = 0; i < sizes[0]; i++) Weights[0][j, i] = (random.NextDouble() * 2 - 1) * scale;
            if (sizes.Length == 3) Weights[1][0, j] = (random.NextDouble() * 2 - 1) / Math.Sqrt(sizes[1]);
        }
        for (int l = 1; l < Weights.Length && sizes.Length == 4; l++)
            for (int j = 0; j < sizes[l + 1]; j++)
                for (int i = 0; i < sizes[l]; i++)
                    Weights[l][j, i] = (random.NextDouble() * 2 - 1) / Math.Sqrt(sizes[l]);
    }

    /// <param name="patterns">33-element patterns: element 0 the label (1 a step, 0 none), then the inputs.</param>
    public void Train(IReadOnlyList<double[]> patterns, int epochs, double learningRate, int seed, Action<int, double>? progress = null)
    {
        var order = Enumerable.Range(0, patterns.Count).ToArray();
        var random = new Random(seed);
        int layers = Weights.Length;
        var outputs = Sizes.Select(n => new double[n]).ToArray();
        var deltas = Sizes.Select(n => new double[n]).ToArray();
        var vWeights = Weights.Select(w => new double[w.GetLength(0), w.GetLength(1)]).ToArray();
        var vBiases = Biases.Select(b => new double[b.Length]).ToArray();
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
                double o = Forward(p, outputs);
                loss -= target * Math.Log(o + 1e-12) + (1 - target) * Math.Log(1 - o + 1e-12);
                deltas[layers][0] = o - target; // cross-entropy through a sigmoid output
                // Each layer's deltas from the weights above it as they were before this pattern's update.
                for (int l = layers - 1; l >= 1; l--)
                {
                    var w = Weights[l];
                    for (int i = 0; i < Sizes[l]; i++)
                    {
                        double sum = 0;
                        for (int j = 0; j < Sizes[l + 1]; j++) sum += deltas[l + 1][j] * w[j, i];
                        double h = outputs[l][i];
                        deltas[l][i] = sum * h * (1 - h);
                    }
                }
                for (int l = 0; l < layers; l++)
                {
                    var w = Weights[l];
                    var v = vWeights[l];
                    var below = outputs[l];
                    for (int j = 0; j < Sizes[l + 1]; j++)
                    {
                        double d = deltas[l + 1][j];
                        for (int i = 0; i < Sizes[l]; i++)
                        {
                            v[j, i] = momentum * v[j, i] - rate * d * below[i];
                            w[j, i] += v[j, i];
                        }
                        vBiases[l][j] = momentum * vBiases[l][j] - rate * d;
                        Biases[l][j] += vBiases[l][j];
                    }
                }
            }
            progress?.Invoke(epoch, loss / patterns.Count);
        }
    }

    /// <summary>The network's output for a pattern; <paramref name="outputs"/> receives every layer's outputs.</summary>
    public double Forward(double[] pattern, double[][] outputs)
    {
        for (int i = 0; i < Sizes[0]; i++) outputs[0][i] = pattern[i + 1];
        for (int l = 0; l < Weights.Length; l++)
        {
            var w = Weights[l];
            for (int j = 0; j < Sizes[l + 1]; j++)
            {
                double sum = Biases[l][j];
                for (int i = 0; i < Sizes[l]; i++) sum += w[j, i] * outputs[l][i];
                outputs[l + 1][j] = 1.0 / (1.0 + Math.Exp(-sum));
            }
        }
        return outputs[^1][0];
    }

    /// <summary>The weight file of this network, in the format the system reads.</summary>
    public string ToWeightFile(string description)
    {
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        var sb = new System.Text.StringBuilder();
        string second = Sizes.Length == 4 ? Sizes[2].ToString(ci) : "0";
        sb.Append($"{Sizes[0]},{Sizes[1]},{second},1\n");
        sb.Append(description).Append('\n');
        for (int l = 0; l < Weights.Length; l++)
        {
            sb.Append(l == Weights.Length - 1 ? "***** output layer\n" : Weights.Length == 2 ? "***** hidden layer\n" : $"***** hidden layer {l + 1}\n");
            for (int j = 0; j < Sizes[l + 1]; j++)
            {
                sb.Append($"*** {j}\n");
                for (int i = 0; i < Sizes[l]; i++) sb.Append(Weights[l][j, i].ToString("R", ci)).Append(',');
                sb.Append(Biases[l][j].ToString("R", ci)).Append('\n');
            }
        }
        return sb.ToString();
    }
}
