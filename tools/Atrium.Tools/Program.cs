using System.CommandLine;
using System.Diagnostics;
using Atrium.Engine.Sensors;
using Atrium.Tools;

var root = new RootCommand("Atrium tools: sensor traces and the step networks");

var seedOption = new Option<int>("--seed") { Description = "seed of the generated traces and of the training", DefaultValueFactory = _ => 1 };
var contentOption = new Option<string>("--weights") { Description = "folder of the weight files", DefaultValueFactory = _ => StepNetworkFiles.DefaultFolder() };

var train = new Command("train", "generate training traces, train both step networks, write their weight files");
train.Options.Add(seedOption);
train.Options.Add(contentOption);
train.SetAction(r => Commands.Train(r.GetValue(seedOption), r.GetValue(contentOption)!));
root.Subcommands.Add(train);

var heldOutSeed = new Option<int>("--seed") { Description = "seed of the held-out traces (the training uses 1)", DefaultValueFactory = _ => 1001 };
var traceOption = new Option<string[]>("--trace") { Description = "also score a recorded trace with step labels (from --simulate-phone --record-sensors)", AllowMultipleArgumentsPerToken = true };
var evaluate = new Command("evaluate", "detection quality of the whole detector on held-out traces");
evaluate.Options.Add(heldOutSeed);
evaluate.Options.Add(contentOption);
evaluate.Options.Add(traceOption);
evaluate.SetAction(r => Commands.Evaluate(r.GetValue(heldOutSeed), r.GetValue(contentOption)!, r.GetValue(traceOption) ?? Array.Empty<string>()));
root.Subcommands.Add(evaluate);

var kindOption = new Option<string>("--kind") { Description = "forward, backward, mixed or still", DefaultValueFactory = _ => "mixed" };
var secondsOption = new Option<float>("--seconds") { DefaultValueFactory = _ => 60f };
var outOption = new Option<string>("--out") { Description = "the trace file to write", Required = true };
var generate = new Command("generate", "write one generated, labelled sensor trace");
generate.Options.Add(kindOption);
generate.Options.Add(secondsOption);
generate.Options.Add(seedOption);
generate.Options.Add(outOption);
generate.SetAction(r => Commands.Generate(r.GetValue(kindOption)!, r.GetValue(secondsOption), r.GetValue(seedOption), r.GetValue(outOption)!));
root.Subcommands.Add(generate);

var simulate = new Command("record-simulated", "record a scripted walk of the simulated phone through the program's sensor package");
simulate.Options.Add(secondsOption);
simulate.Options.Add(outOption);
simulate.SetAction(r => Commands.RecordSimulated(r.GetValue(secondsOption), r.GetValue(outOption)!));
root.Subcommands.Add(simulate);

var kindArg = new Option<string>("--kind") { DefaultValueFactory = _ => "forward" };
var diagnose = new Command("diagnose", "show the detector's reaction around each step of one held-out trace");
diagnose.Options.Add(heldOutSeed);
diagnose.Options.Add(kindArg);
diagnose.Options.Add(contentOption);
diagnose.SetAction(r => Diagnose.Run(r.GetValue(heldOutSeed), r.GetValue(kindArg)!, r.GetValue(contentOption)!));
root.Subcommands.Add(diagnose);

var exportScene = new Option<string?>("--scene") { Description = "a shipped building scene (BlockA, BlockB)" };
var exportBuilding = new Option<string?>("--building") { Description = "or a building description file of your own" };
var exportOut = new Option<string>("--out") { Description = "the .glb (or .gltf) file to write", Required = true };
var export = new Command("export", "write a building with its floors, furniture and site as a glTF model");
export.Options.Add(exportScene);
export.Options.Add(exportBuilding);
export.Options.Add(exportOut);
export.SetAction(r => BuildingExport.Run(r.GetValue(exportScene), r.GetValue(exportBuilding), r.GetValue(exportOut)!));
root.Subcommands.Add(export);

var sampleOut = new Option<string>("--out") { Description = "the folder to write into", DefaultValueFactory = _ => Path.Combine("docs", "samples") };
var sample = new Command("sample", "write the sample house description and its two glTF models");
sample.Options.Add(sampleOut);
sample.SetAction(r => SampleHouse.Write(r.GetValue(sampleOut)!));
root.Subcommands.Add(sample);

return root.Parse(args).Invoke();

static class Commands
{
    public static int Train(int seed, string folder)
    {
        var clock = Stopwatch.StartNew();
        var traces = TraceSets.Training(seed);
        var (forward, backward) = StepDataset.Build(traces);
        Console.WriteLine($"{traces.Count} traces, {forward.Count} forward and {backward.Count} backward patterns ({clock.Elapsed.TotalSeconds:F0} s)");
        var nets = new Trainer[2];
        Parallel.For(0, 2, n =>
        {
            var trainer = new Trainer(32, 16, seed + n);
            trainer.Train(n == 0 ? forward : backward, StepNetworkFiles.Epochs, 0.01, seed + 10 + n);
            nets[n] = trainer;
        });
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, StepNetworkFiles.Forward), nets[0].ToWeightFile($"forward steps, 32 inputs, 16 hidden, 1 output; trained from seed {seed}"));
        File.WriteAllText(Path.Combine(folder, StepNetworkFiles.Backward), nets[1].ToWeightFile($"backward steps, 32 inputs, 16 hidden, 1 output; trained from seed {seed}"));
        Console.WriteLine($"wrote {StepNetworkFiles.Forward} and {StepNetworkFiles.Backward} into {folder} ({clock.Elapsed.TotalSeconds:F0} s)");
        return 0;
    }

    public static int Evaluate(int seed, string folder, string[] recorded)
    {
        var (fw, bw) = StepNetworkFiles.Read(folder);
        var traces = TraceSets.HeldOut(seed);
        var result = new Evaluation();
        Parallel.ForEach(traces, t => result.Add(t, fw, bw));
        Console.WriteLine($"held-out generated traces (seed {seed}), through the whole detector:");
        Console.Write(result.Summary());
        bool pass = result.ForwardRate >= 0.95 && result.BackwardRate >= 0.90 && result.StillSteps == 0;
        foreach (var path in recorded)
        {
            var trace = SensorTrace.Load(path);
            float offset = trace.Samples.Count == 0 ? 0 : trace.Samples[0].Time - TraceGenerator.Step;
            var steps = trace.Steps.Select(s => (s.Time - offset, s.Direction)).ToArray();
            var one = new Evaluation();
            one.Add(new LabelledTrace("recorded", trace, steps), fw, bw);
            Console.WriteLine($"recorded trace {path}:");
            Console.Write(one.Summary());
            pass &= one.ForwardRate >= 0.95 && one.BackwardRate >= 0.90;
        }
        Console.WriteLine(pass ? "targets met" : "targets NOT met");
        return pass ? 0 : 1;
    }

    public static int Generate(string kind, float seconds, int seed, string path)
    {
        var trace = new TraceGenerator(seed).Make(kind, seconds);
        new SensorTrace(trace.Trace.Samples, trace.Steps).Save(path);
        Console.WriteLine($"wrote {path}: {trace.Trace.Samples.Count} samples, {trace.Steps.Count} steps");
        return 0;
    }

    public static int RecordSimulated(float seconds, string path)
    {
        SimulatedWalk.Record(seconds, path);
        Console.WriteLine($"wrote {path}");
        return 0;
    }
}
