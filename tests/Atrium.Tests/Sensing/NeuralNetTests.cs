/*
 * Checks the reader of weight files and the network it builds. A file holds a structure line, a
 * free line, then for each layer after the inputs a marker of five or more asterisks, and for each
 * neuron a marker of three followed by its weights and, last, its bias. Run takes a pattern whose
 * element 0 is a label and feeds the rest forward through sigmoid neurons. Small is checked
 * against a calculation by hand, while Uniform writes files of a chosen shape.
 */
using Atrium.Engine.Core;
using Atrium.Sensing;

namespace Atrium.Tests.Sensing;

public class NeuralNetTests
{
    // 2 inputs, 2 hidden, 1 output, with markers carrying comments and numbers.
    private const string Small =
        "2,2,0,1\n" +
        "a free second line\n" +
        "***** hidden layer\n" +
        "*** neuron 0\n" +
        "0.5,-1.25,0.1\n" +
        "*** neuron 1\n" +
        "2e-1,+0.75,-0.3\n" +
        "******* output layer\n" +
        "*** 0\n" +
        "1.5,-2,0.25\n";

    private static double Sigmoid(double x) => 1 / (1 + Math.Exp(-x));

    /// <summary>
    /// Repeats the numbers in Small, so the two must change together. For 0.3 and 0.8 the hidden
    /// sums are -0.75 and 0.36, the hidden outputs about 0.321 and 0.589, and the result about
    /// 0.390.
    /// </summary>
    private static double SmallByHand(double a, double b)
    {
        double h0 = Sigmoid(0.5 * a - 1.25 * b + 0.1);
        double h1 = Sigmoid(0.2 * a + 0.75 * b - 0.3);
        return Sigmoid(1.5 * h0 - 2 * h1 + 0.25);
    }

    [Fact]
    public void Runs_the_network_as_written_and_ignores_the_label()
    {
        var net = new NeuralNet(Small);
        Assert.Equal(SmallByHand(0.3, 0.8), net.Run(new[] { 0, 0.3, 0.8 }), 12);
        // Element 0 is the label: changing it from 0 to 1 must not change the result. Input neuron
        // j therefore reads element j + 1, which puts 0.8 in neuron 1.
        Assert.Equal(net.Run(new[] { 0, 0.3, 0.8 }), net.Run(new[] { 1, 0.3, 0.8 }));
        Assert.Equal(SmallByHand(0.3, 0.8), net.Neurons[2][0].Output, 12);
        Assert.Equal(0.8, net.Neurons[0][1].Input);
    }

    /// <summary>
    /// The fields are inputs, first hidden, second hidden and outputs. A 0 in the third means no
    /// second hidden layer, giving three layers instead of four. Fields after the fourth are
    /// ignored, even when they are not numbers.
    /// </summary>
    [Theory]
    [InlineData("32,16,0,1", new[] { 32, 16, 1 })]
    [InlineData("32,16,8,1", new[] { 32, 16, 8, 1 })]
    [InlineData("32,16,0,1,7,extra", new[] { 32, 16, 1 })]
    [InlineData("4,3,2,1\r", new[] { 4, 3, 2, 1 })]
    public void The_structure_line_gives_three_or_four_layers(string structure, int[] sizes)
    {
        var net = new NeuralNet(Uniform(sizes).Replace(Uniform(sizes).Split('\n')[0], structure));
        Assert.Equal(sizes.Length, net.LayerCount);
        Assert.Equal(sizes, net.LayerSize);
        Assert.All(net.Neurons[^1], n => Assert.Equal(sizes[^2], n.Weight.Length));
    }

    [Fact]
    public void CRLF_short_lines_and_a_numeric_second_line_read_the_same()
    {
        // Slips an empty line, a bare *** and a lone 1 between a neuron's marker and its weights.
        // They must be skipped: if the bare *** moved on to the next neuron, the weights would go
        // to neuron 2, which this layer does not have.
        string other = Small.Replace("a free second line", "1,2,3,4,5,6").Replace("\n", "\r\n")
            .Replace("*** neuron 1\r\n", "*** neuron 1\r\n\r\n***\r\n1\r\n");
        Assert.Equal(new NeuralNet(Small).Run(new[] { 0, -0.4, 1.1 }), new NeuralNet(other).Run(new[] { 0, -0.4, 1.1 }));
    }

    [Fact]
    public void A_second_data_line_for_a_neuron_overwrites_the_first()
    {
        // No marker stands between the two data lines, so both belong to neuron 0 and the later
        // one wins, bias included.
        var net = new NeuralNet("3,1,0,1\nfree\n*****\n*** 0\n1,2,3,0.5\n0.25,4,5,9\n*****\n*** 0\n1.0,0.0\n");
        var n = net.Neurons[1][0];
        Assert.Equal(new[] { 0.25, 4, 5 }, n.Weight);
        Assert.Equal(9, n.Bias);
    }

    /// <summary>A complete file for the given layer sizes with every weight and bias equal to <paramref name="value"/>.</summary>
    private static string Uniform(int[] sizes, string value = "0")
    {
        // The third field is written as 0 when there are only three layers, so {32, 16, 1} becomes
        // 32,16,0,1.
        var text = new System.Text.StringBuilder($"{sizes[0]},{sizes[1]},{(sizes.Length == 4 ? sizes[2] : 0)},{sizes[^1]}\nfree\n");
        for (int l = 1; l < sizes.Length; l++)
        {
            text.Append("*****\n");
            // Each data line needs one value more than the previous layer has neurons, because the
            // bias follows the weights: 33 values after 32 inputs.
            for (int j = 0; j < sizes[l]; j++)
                text.Append($"*** {j}\n").Append(string.Join(",", Enumerable.Repeat(value, sizes[l - 1] + 1))).Append('\n');
        }
        return text.ToString();
    }

    [Fact]
    public void All_zero_weights_give_one_half_for_every_pattern()
    {
        var net = new NeuralNet(Uniform(new[] { 32, 16, 1 }));
        var random = new Random(3);
        for (int i = 0; i < 5; i++)
        {
            // 33 values are the label and 32 inputs. With zero weights and bias each sum is 0 and
            // the sigmoid gives exactly 0.5, so no tolerance is needed.
            var pattern = Enumerable.Range(0, 33).Select(_ => random.NextDouble() * 10 - 5).ToArray();
            Assert.Equal(0.5, net.Run(pattern));
        }
    }

    /// <summary>
    /// Lines count from 1. A surplus neuron or layer is reported at the data line that would fill
    /// it, not at its marker, and weights that are absent at the end are reported one line past the
    /// last. Decimal commas show up as too many values: 0,5,0,25,1,0 reads as five weights and a
    /// bias where two weights are expected. A finite number can be refused as well, as 2e6 is.
    /// </summary>
    [Theory]
    [InlineData("32,16,1\nx\n", 1, "four")]
    [InlineData("32,a,0,1\nx\n", 1, "\"a\"")]
    [InlineData("2,1,0,1\nx\n0.5,0.5,1\n", 3, "layer marker")]
    [InlineData("2,1,0,1\nx\n*****\n0.5,0.5,1\n", 4, "neuron marker")]
    [InlineData("2,1,0,1\nx\n*****\n*** 0\n0,5,0,25,1,0\n", 5, "previous layer has 2")]
    [InlineData("2,1,0,1\nx\n*****\n*** 0\n0.5,0.5x,1\n", 5, "\"0.5x\"")]
    [InlineData("2,1,0,1\nx\n*****\n*** 0\n0.5,,1\n", 5, "not a number")]
    [InlineData("2,1,0,1\nx\n*****\n*** 0\n*** 1\n0.5,0.5,1\n", 6, "neuron 1 does not exist")]
    [InlineData("2,1,0,1\nx\n*****\n*****\n*****\n*** 0\n0.5,0.5,1\n", 7, "layer 3 does not exist")]
    [InlineData("2,0,0,1\nx\n", 1, "0 neurons")]
    [InlineData("32,100000000,0,1\nx\n", 1, "100000000 neurons is beyond")]
    [InlineData("2,1,0,1\nx\n*****\n*** 0\n0.5,NaN,1\n", 5, "\"NaN\" is not a weight")]
    [InlineData("2,1,0,1\nx\n*****\n*** 0\n0.5,1e400,1\n", 5, "\"1e400\" is not a weight")]
    [InlineData("2,1,0,1\nx\n*****\n*** 0\n0.5,-Infinity,1\n", 5, "not a weight")]
    [InlineData("2,1,0,1\nx\n*****\n*** 0\n0.5,0.5,2e6\n", 5, "\"2e6\" is not a weight")]
    [InlineData("2,1,0,1\nx\n*****\n*** 0\n0.5,1\n", 5, "1 weights, but the previous layer has 2")]
    [InlineData("2,1,0,1\n", 2, "without the weights of neuron 0 of layer 1")]
    [InlineData("2,1,0,1\nx\n*****\n*** 0\n0.5,0.5,1\n", 6, "without the weights of neuron 0 of layer 2")]
    [InlineData("2,2,0,1\nx\n*****\n*** 0\n0.5,0.5,1\n*** 1\n", 7, "neuron 1 of layer 1")]
    [InlineData("", 1, "no structure line")]
    public void A_malformed_file_stops_at_the_offending_line(string file, int line, string why)
    {
        var e = Assert.Throws<WeightFileException>(() => new NeuralNet(file, fileName: "StepForward.txt"));
        Assert.Equal(line, e.LineNumber);
        Assert.Contains($"StepForward.txt, line {line}", e.Message);
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void No_file_is_logged_and_the_network_says_no()
    {
        var log = new Log(echoToConsole: false);
        // A null text is not an error: it is logged, and the network has no layers and answers 0,
        // which is below the detector's threshold of 0.8.
        var net = new NeuralNet(null, log, "StepForward.txt");
        Assert.Contains("subor neexistuje StepForward.txt", log.Recent);
        Assert.Equal(0, net.LayerCount);
        Assert.Equal(0, net.Run(new double[33]));
    }

    [Fact]
    public void A_pattern_too_short_for_the_inputs_is_refused()
    {
        var net = new NeuralNet(Small);
        // Two inputs need three elements with the label, and this pattern has two.
        Assert.Throws<ArgumentException>(() => net.Run(new[] { 0, 1.0 }));
    }

    [Fact]
    public void The_trained_weight_files_build_networks_of_two_hidden_layers()
    {
        foreach (var text in new[] { StepNetworkWeights.Forward(), StepNetworkWeights.Backward() })
        {
            Assert.NotNull(text);
            var net = new NeuralNet(text);
            Assert.Equal(new[] { 32, 24, 12, 1 }, net.LayerSize);
            // A file of zeros would load just as well but answer 0.5 to everything, so at least
            // one weight must differ from 0.
            Assert.Contains(net.Neurons[1], n => n.Weight.Any(w => w != 0));
        }
    }
}
