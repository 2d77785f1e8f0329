using System.Globalization;
using Atrium.Engine.Core;

namespace Atrium.Sensing;

/// <summary>
/// A small fully connected feed-forward network of sigmoid units, read from a weight file.
/// Element 0 of an input pattern is a class label and not an input.
/// </summary>
public sealed class NeuralNet
{
    private double alpha;
    private int layerCount;
    private int[] layerSize = Array.Empty<int>();
    private Neuron[][] neuron = Array.Empty<Neuron[]>();
    private readonly NumberFormatInfo nfi;

    /// <param name="weightFile">The text of a weight file, or null when there is none.</param>
    /// <param name="log">Where "subor neexistuje " goes when there is no file.</param>
    /// <exception cref="WeightFileException">The file is malformed; the message names the line.</exception>
    public NeuralNet(string? weightFile, Log? log = null)
    {
        nfi = new NumberFormatInfo { NumberDecimalSeparator = "." };
        alpha = 1.0;
        ReadWeights(weightFile, log);
    }

    public int LayerCount => layerCount;
    public IReadOnlyList<int> LayerSize => layerSize;
    public IReadOnlyList<IReadOnlyList<Neuron>> Neurons => neuron;
    public double Alpha => alpha;

    public void ReadWeights(string? weightFile, Log? log = null)
    {
        if (weightFile == null)
        {
            log?.Info("subor neexistuje ");
            return;
        }
        var lines = weightFile.Split('\n');
        int layer = 0, index = -1;
        bool structured = false;
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n];
            int lineNumber = n + 1;
            if (line.Length <= 4) continue;
            if (n == 0)
            {
                ReadStructure(line);
                structured = true;
                continue;
            }
            if (line.Contains("*****"))
            {
                layer++;
                index = -1;
                continue;
            }
            if (line.Contains("***"))
            {
                index++;
                continue;
            }
            if (n == 1) continue;
            ReadDataLine(line, lineNumber, structured, layer, index);
        }
    }

    private void ReadStructure(string line)
    {
        var fields = line.Split(',');
        if (fields.Length < 4)
            throw new WeightFileException(1, $"the structure line needs four comma-separated integers, it has {fields.Length} fields");
        var sizes = new int[4];
        for (int i = 0; i < 4; i++)
            if (!int.TryParse(fields[i], NumberStyles.Integer, nfi, out sizes[i]))
                throw new WeightFileException(1, $"field {i + 1} of the structure line, \"{fields[i].Trim()}\", is not an integer");
        int[] layers = fields[2] == "0" ? new[] { sizes[0], sizes[1], sizes[3] } : sizes;
        foreach (int size in layers)
            if (size < 1) throw new WeightFileException(1, $"a layer of {size} neurons cannot be built");
        layerCount = layers.Length;
        layerSize = layers;
        MakeNNStructure();
    }

    /// <summary>Allocates the layers with every weight and bias 0.</summary>
    public void MakeNNStructure()
    {
        neuron = new Neuron[layerCount][];
        for (int l = 0; l < layerCount; l++)
        {
            neuron[l] = new Neuron[layerSize[l]];
            for (int j = 0; j < layerSize[l]; j++)
                neuron[l][j] = new Neuron(l == 0 ? 1 : layerSize[l - 1]);
        }
    }

    private void ReadDataLine(string line, int lineNumber, bool structured, int layer, int index)
    {
        if (!structured) throw new WeightFileException(lineNumber, "a data line before the structure line");
        if (layer == 0) throw new WeightFileException(lineNumber, "a data line before any layer marker (*****)");
        if (index < 0) throw new WeightFileException(lineNumber, "a data line before any neuron marker (***)");
        if (layer >= layerCount) throw new WeightFileException(lineNumber, $"layer {layer} does not exist; the network has {layerCount} layers");
        if (index >= layerSize[layer]) throw new WeightFileException(lineNumber, $"neuron {index} does not exist; layer {layer} has {layerSize[layer]}");

        var fields = line.Split(',');
        int weights = fields.Length - 1;
        int previous = layerSize[layer - 1];
        if (weights > previous)
            throw new WeightFileException(lineNumber, $"{weights} weights, but the previous layer has {previous} neurons");
        var values = new double[fields.Length];
        for (int i = 0; i < fields.Length; i++)
            if (!double.TryParse(fields[i], NumberStyles.Float, nfi, out values[i]))
                throw new WeightFileException(lineNumber, $"\"{fields[i].Trim()}\" is not a number");
        var target = neuron[layer][index];
        for (int i = 0; i < weights; i++) target.Weight[i] = values[i];
        target.Bias = values[weights];
    }

    public double sigmoidFn(double x) => 1.0 / (Math.Exp(-alpha * x) + 1.0);

    /// <summary>The output of the first neuron of the last layer; 0 for a network without layers.</summary>
    public double Run(double[] inputPattern)
    {
        if (layerCount == 0) return 0.0;
        int inputs = layerSize[0];
        if (inputPattern.Length < inputs + 1)
            throw new ArgumentException($"a pattern needs {inputs + 1} elements (a label and {inputs} inputs), it has {inputPattern.Length}", nameof(inputPattern));
        var first = neuron[0];
        for (int i = 0; i < inputs; i++)
        {
            first[i].Input = inputPattern[i + 1];
            first[i].Output = first[i].Input;
        }
        for (int l = 1; l < layerCount; l++)
        {
            var previous = neuron[l - 1];
            foreach (var unit in neuron[l])
            {
                var w = unit.Weight;
                double sum = 0.0;
                for (int k = 0; k < previous.Length; k++) sum += w[k] * previous[k].Output;
                sum += unit.Bias;
                unit.Input = sum;
                unit.Output = sigmoidFn(sum);
            }
        }
        return neuron[layerCount - 1][0].Output;
    }
}
