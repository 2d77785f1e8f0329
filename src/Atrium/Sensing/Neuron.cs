/*
 * Stores one unit's input, output, weights and bias; NeuralNet does the arithmetic on them.
 */
namespace Atrium.Sensing;

/// <summary>One sigmoid unit of a <see cref="NeuralNet"/>.</summary>
public sealed class Neuron
{
    private double input;
    private double output;
    private double[] weight;
    private double bias;

    /// <summary>
    /// At least one weight is allocated, so a count of 0 gives length 1.
    /// </summary>
    public Neuron(int weightCount) => weight = new double[Math.Max(weightCount, 1)];

    public double Input { get => input; set => input = value; }
    public double Output { get => output; set => output = value; }
    public double[] Weight { get => weight; set => weight = value; }
    public double Bias { get => bias; set => bias = value; }
}
