/*
 * Trains small step networks on generated patterns, then loads the written weight text into
 * `NeuralNet` and compares the two. `Patterns` feeds both training and checking, with different
 * seeds so the network is judged on patterns it has not seen. A second test trains twice from
 * equal seeds and compares the text.
 */
using Atrium.Sensing;
using Atrium.Tools;

namespace Atrium.Tests.Sensing;

/// <summary>The step networks' trainer: what it learns and the weight files it writes.</summary>
public class TrainerTests
{
    /// <summary>Label 1 when the first input is above the second: not one input alone decides it.</summary>
    private static List<double[]> Patterns(int count, int seed)
    {
        var random = new Random(seed);
        return Enumerable.Range(0, count).Select(_ =>
        {
            // Slot 0 holds the label and slots 1 to 32 the inputs, matching the input layer of 32.
            // Inputs 0.7 and 0.4 give label 1.
            var p = new double[33];
            for (int i = 1; i < 33; i++) p[i] = random.NextDouble();
            p[0] = p[1] > p[2] ? 1 : 0;
            return p;
        }).ToList();
    }

    [Theory]
    [InlineData(new[] { 16 }, new[] { 32, 16, 1 })]
    [InlineData(new[] { 12, 6 }, new[] { 32, 12, 6, 1 })]
    public void The_trained_network_learns_and_the_system_reads_its_weight_file_as_trained(int[] hidden, int[] layers)
    {
        var trainer = new Trainer(3, hidden);
        trainer.Train(Patterns(4000, 1), epochs: 10, learningRate: 0.01, seed: 2);
        var net = new NeuralNet(trainer.ToWeightFile("test"));
        Assert.Equal(layers, net.LayerSize);

        // `Forward` needs one output buffer per layer, sized like that layer.
        var outputs = layers.Select(n => new double[n]).ToArray();
        var test = Patterns(500, 9);
        foreach (var p in test) Assert.Equal(trainer.Forward(p, outputs), net.Run(p), 12);
        double correct = test.Count(p => (net.Run(p) > 0.5) == (p[0] == 1)) / (double)test.Count;
        Assert.True(correct > 0.9, $"{correct:P1} classified right");
    }

    [Fact]
    public void The_same_seed_trains_the_same_weights()
    {
        string Train()
        {
            var trainer = new Trainer(5, 8, 4);
            trainer.Train(Patterns(500, 3), epochs: 2, learningRate: 0.01, seed: 6);
            return trainer.ToWeightFile("same");
        }
        Assert.Equal(Train(), Train());
    }
}
