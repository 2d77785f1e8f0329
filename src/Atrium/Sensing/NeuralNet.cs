using System.Globalization;
using Atrium.Engine.Core;

namespace Atrium.Sensing;

/// <summary>
/// A small fully connected feed-forward network of sigmoid units, read from a weight file.
/// Element 0 of an input pattern is a class label and not an input.
/// </summary>
public sealed class NeuralNet
{
    /// <summary>More neurons in a layer than any step network needs: a size beyond it is a broken file, not a network.</summary>
    public const int MaxLayerSize = 1024;

    /// <summary>A trained weight or bias never comes near this; beyond it the sigmoid is saturated and the file is broken.</summary>
    public const double MaxWeight = 1e6;

    private double alpha;
    private int layerCount;
    private int[] layerSize = Array.Empty<int>();
    private Neuron[][] neuron = Array.Empty<Neuron[]>();
    private readonly NumberFormatInfo nfi;

    /// <param name="weightFile">The text of a weight file, or null when there is none.</param>
    /// <param name="log">Where "subor neexistuje " goes when there is no file.</param>
    /// <param name="fileName">The file's name, for the messages.</param>
    /// <exception cref="WeightFileException">The file is malformed; the message names the file and the line.</exception>
    public NeuralNet(string? weightFile, Log? log = null, string? fileName = null)
    {
        nfi = new NumberFormatInfo { NumberDecimalSeparator = "." };
        alpha = 1.0;
        ReadWeights(weightFile, log, fileName);
    }

    public int LayerCount => layerCount;
    public IReadOnlyList<int> LayerSize => layerSize;
    public IReadOnlyList<IReadOnlyList<Neuron>> Neurons => neuron;
    public double Alpha => alpha;

    /// <exception cref="WeightFileException">The file is malformed; the network is then left without layers, so it never answers.</exception>
    public void ReadWeights(string? weightFile, Log? log = null, string? fileName = null)
    {
        if (weightFile == null)
        {
            log?.Info("subor neexistuje " + fileName);
            return;
        }
        try { ReadLines(weightFile, fileName); }
        catch (WeightFileException)
        {
            layerCount = 0;
            layerSize = Array.Empty<int>();
            neuron = Array.Empty<Neuron[]>();
            throw;
        }
    }

    private void ReadLines(string weightFile, string? fileName)
    {
        var lines = weightFile.Split('\n');
        int layer = 0, index = -1;
        bool structured = false;
        bool[][] given = Array.Empty<bool[]>();
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n];
            int lineNumber = n + 1;
            if (line.Length <= 4) continue;
            if (n == 0)
            {
                ReadStructure(line, fileName);
                structured = true;
                given = layerSize.Select(size => new bool[size]).ToArray();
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
            ReadDataLine(line, lineNumber, structured, layer, index, fileName);
            given[layer][index] = true;
        }
        CheckComplete(given, lines.Length, fileName);
    }

    // A file cut short would otherwise leave zero weights that still answer, as if trained.
    private void CheckComplete(bool[][] given, int lineCount, string? fileName)
    {
        if (!given.Any()) throw new WeightFileException(lineCount, "the file holds no structure line", fileName);
        for (int l = 1; l < given.Length; l++)
            for (int j = 0; j < given[l].Length; j++)
                if (!given[l][j])
                    throw new WeightFileException(lineCount, $"the file ends without the weights of neuron {j} of layer {l}", fileName);
    }

    private void ReadStructure(string line, string? fileName)
    {
        var fields = line.Split(',');
        if (fields.Length < 4)
            throw new WeightFileException(1, $"the structure line needs four comma-separated integers, it has {fields.Length} fields", fileName);
        var sizes = new int[4];
        for (int i = 0; i < 4; i++)
            if (!int.TryParse(fields[i], NumberStyles.Integer, nfi, out sizes[i]))
                throw new WeightFileException(1, $"field {i + 1} of the structure line, \"{fields[i].Trim()}\", is not an integer", fileName);
        int[] layers = fields[2] == "0" ? new[] { sizes[0], sizes[1], sizes[3] } : sizes;
        foreach (int size in layers)
        {
            if (size < 1) throw new WeightFileException(1, $"a layer of {size} neurons cannot be built", fileName);
            if (size > MaxLayerSize) throw new WeightFileException(1, $"a layer of {size} neurons is beyond the {MaxLayerSize} a step network may have", fileName);
        }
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

    private void ReadDataLine(string line, int lineNumber, bool structured, int layer, int index, string? fileName)
    {
        if (!structured) throw new WeightFileException(lineNumber, "a data line before the structure line", fileName);
        if (layer == 0) throw new WeightFileException(lineNumber, "a data line before any layer marker (*****)", fileName);
        if (index < 0) throw new WeightFileException(lineNumber, "a data line before any neuron marker (***)", fileName);
        if (layer >= layerCount) throw new WeightFileException(lineNumber, $"layer {layer} does not exist; the network has {layerCount} layers", fileName);
        if (index >= layerSize[layer]) throw new WeightFileException(lineNumber, $"neuron {index} does not exist; layer {layer} has {layerSize[layer]}", fileName);

        var fields = line.Split(',');
        int weights = fields.Length - 1;
        int previous = layerSize[layer - 1];
        // A missing column would leave a zero weight that nobody trained.
        if (weights != previous)
            throw new WeightFileException(lineNumber, $"{weights} weights, but the previous layer has {previous} neurons", fileName);
        var values = new double[fields.Length];
        for (int i = 0; i < fields.Length; i++)
        {
            if (!double.TryParse(fields[i], NumberStyles.Float, nfi, out values[i]))
                throw new WeightFileException(lineNumber, $"\"{fields[i].Trim()}\" is not a number", fileName);
            if (!(Math.Abs(values[i]) <= MaxWeight))
                throw new WeightFileException(lineNumber, $"\"{fields[i].Trim()}\" is not a weight (beyond ±{MaxWeight:0e0} or not finite)", fileName);
        }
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
