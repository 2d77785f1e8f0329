/*
 * Builds the command line of the tools and runs the one subcommand named in the arguments. Each
 * block of top-level statements makes options, adds them to a command and sets an action that
 * reads them back through the same option objects; the last statement parses the arguments and
 * returns the action's number as the exit code. Longer work goes to the Commands class below or to
 * classes such as BuildingExport and IconFiles. Training writes the two weight files that
 * evaluating, diagnosing and dumping signals read, so those need the same weights folder.
 */
using System.CommandLine;
using System.Diagnostics;
using Atrium.Engine.Sensors;
using Atrium.Tools;

var root = new RootCommand("Atrium tools: sensor traces, the step networks, building models and the release icons");

// Shared by train and generate. An option object is also the key its value is read by, so an
// action may only ask for options that were added to its own command.
var seedOption = new Option<int>("--seed") { Description = "seed of the generated traces and of the training", DefaultValueFactory = _ => 1 };
var contentOption = new Option<string>("--weights") { Description = "folder of the weight files", DefaultValueFactory = _ => StepNetworkFiles.DefaultFolder() };

var recordingsOption = new Option<string>("--recordings") { Description = "folder of the real phone recordings", DefaultValueFactory = _ => RealRecordings.DefaultFolder() };

var train = new Command("train", "generate training traces, add the real recordings trained on, train both step networks, train them again on what fooled them, write their weight files");
train.Options.Add(seedOption);
train.Options.Add(contentOption);
train.Options.Add(recordingsOption);
train.SetAction(r => Commands.Train(r.GetValue(seedOption), r.GetValue(contentOption)!, r.GetValue(recordingsOption)!));
root.Subcommands.Add(train);

// A second option of the same name, because evaluate and diagnose need another default: with
// seedOption they would draw from seed 1, the one train uses unless told otherwise.
var heldOutSeed = new Option<int>("--seed") { Description = "seed of the held-out traces (the training uses 1)", DefaultValueFactory = _ => 1001 };
var traceOption = new Option<string[]>("--trace") { Description = "also score a recorded trace with step labels (from --simulate-phone --record-sensors)", AllowMultipleArgumentsPerToken = true };
var evaluate = new Command("evaluate", "detection quality of the whole detector on held-out generated traces and on every real recording");
evaluate.Options.Add(heldOutSeed);
evaluate.Options.Add(contentOption);
evaluate.Options.Add(recordingsOption);
evaluate.Options.Add(traceOption);
evaluate.SetAction(r => Commands.Evaluate(r.GetValue(heldOutSeed), r.GetValue(contentOption)!, r.GetValue(recordingsOption)!, r.GetValue(traceOption) ?? Array.Empty<string>()));
root.Subcommands.Add(evaluate);

var kindOption = new Option<string>("--kind") { Description = "forward, backward, mixed or still", DefaultValueFactory = _ => "mixed" };
// Shared by generate and record-simulated, so a new default changes both.
var secondsOption = new Option<float>("--seconds") { DefaultValueFactory = _ => 60f };
// Shared by generate, record-simulated and signals. Being required, it has a value whenever an
// action runs, which is what the null-forgiving marks on its reads rely on.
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

// Separate from kindOption because diagnose starts from a forward walk where generate starts from
// a mixed one.
var kindArg = new Option<string>("--kind") { DefaultValueFactory = _ => "forward" };
var diagnoseTrace = new Option<string?>("--trace") { Description = "a recorded trace with step lines instead of a generated one" };
var diagnose = new Command("diagnose", "say why the detector missed each step of one held-out generated trace or of a recording");
diagnose.Options.Add(heldOutSeed);
diagnose.Options.Add(kindArg);
diagnose.Options.Add(contentOption);
diagnose.Options.Add(diagnoseTrace);
diagnose.SetAction(r =>
{
    var (fw, bw) = StepNetworkFiles.Read(r.GetValue(contentOption)!);
    string? path = r.GetValue(diagnoseTrace);
    // A given path takes precedence, and the seed and kind are then ignored. Without one, a 30
    // second trace is generated from the held-out seed.
    var trace = path != null
        ? RealRecordings.FromTrace(path, SensorTrace.Load(path))
        : new TraceGenerator(r.GetValue(heldOutSeed)).Make(r.GetValue(kindArg)!, 30f);
    // The argument is evaluated first, so Run prints its line for each missed or wrongly taken
    // step before the summary appears. Missed steps do not change the exit code.
    Console.WriteLine(Diagnose.Describe(Diagnose.Run(trace, fw, bw, Console.Out)));
    return 0;
});
root.Subcommands.Add(diagnose);

var traceArg = new Option<string>("--trace") { Description = "the trace to look at", Required = true };
var signals = new Command("signals", "write what the detector sees at every fixed step of a trace, as CSV");
signals.Options.Add(traceArg);
signals.Options.Add(contentOption);
signals.Options.Add(outOption);
signals.SetAction(r =>
{
    var (fw, bw) = StepNetworkFiles.Read(r.GetValue(contentOption)!);
    SignalDump.Write(SensorTrace.Load(r.GetValue(traceArg)!), fw, bw, r.GetValue(outOption)!);
    return 0;
});
root.Subcommands.Add(signals);

var exportScene = new Option<string?>("--scene") { Description = "a shipped building scene (BlockA, BlockB)" };
var exportBuilding = new Option<string?>("--building") { Description = "or a building description file of your own" };
var exportOut = new Option<string>("--out") { Description = "the .glb (or .gltf) file to write", Required = true };
var export = new Command("export", "write a building with its floors, furniture and site as a glTF model");
export.Options.Add(exportScene);
export.Options.Add(exportBuilding);
export.Options.Add(exportOut);
// Neither source option is required, so one that is left out reaches Run as null, and choosing
// between them is left to that method.
export.SetAction(r => BuildingExport.Run(r.GetValue(exportScene), r.GetValue(exportBuilding), r.GetValue(exportOut)!));
root.Subcommands.Add(export);

var sampleOut = new Option<string>("--out") { Description = "the folder to write into", DefaultValueFactory = _ => Path.Combine("docs", "samples") };
var sample = new Command("sample", "write the sample house description and its two glTF models");
sample.Options.Add(sampleOut);
sample.SetAction(r => SampleHouse.Write(r.GetValue(sampleOut)!));
root.Subcommands.Add(sample);

var iconOut = new Option<string>("--out") { Description = "the .ico or .icns file to write", Required = true };
var iconPictures = new Argument<string[]>("pictures") { Description = "square PNG pictures of the icon, one for each size", Arity = ArgumentArity.OneOrMore };
var icon = new Command("icon", "pack PNG pictures of one icon into a Windows .ico or a macOS .icns file");
icon.Options.Add(iconOut);
icon.Arguments.Add(iconPictures);
icon.SetAction(r => IconFiles.Write(r.GetValue(iconOut)!, r.GetValue(iconPictures)!, Console.Error));
root.Subcommands.Add(icon);

return root.Parse(args).Invoke();

/// <summary>
/// The actions too long for a lambda. The public methods return the exit code: 0 for success, 1
/// when evaluated targets are not met, 2 when the recordings cannot be loaded.
/// </summary>
static class Commands
{
    /// <summary>
    /// Trains a first pair of networks, then repeatedly mines what fools the latest pair, enlarges
    /// the patterns and trains again, and writes the pair that validated best. Recordings are
    /// loaded before the slow work, so a missing folder ends the run with 2 and leaves existing
    /// weight files untouched.
    /// </summary>
    public static int Train(int seed, string folder, string recordingsFolder)
    {
        var clock = Stopwatch.StartNew();
        var traces = TraceSets.Training(seed);
        // Taken before recordings are appended to the same list, so that the message below can
        // tell the two apart. What it reports as coming from recordings is the number of variants,
        // not of recordings.
        int generated = traces.Count;
        try
        {
            foreach (var recording in RealRecordings.Load(recordingsFolder).Where(r => r.Training))
                traces.AddRange(RecordingVariants.Of(recording.Trace));
        }
        catch (Exception e) when (e is DirectoryNotFoundException or SensorTraceException)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        var (forward, backward) = StepDataset.Build(traces);
        Console.WriteLine($"{generated} generated traces and {traces.Count - generated} from real recordings, {forward.Count} forward and {backward.Count} backward patterns ({clock.Elapsed.TotalSeconds:F0} s)");
        var nets = TrainBoth(forward, backward, seed);
        // Mining and validation traces are made once and reused, so scores of different rounds are
        // comparable. They stay apart because mined moments are trained on, while validation only
        // chooses the round.
        var mining = TraceSets.Mining(seed);
        var validation = TraceSets.Validation(seed);
        // Round 0, before any mining, is the score to beat; if no later round does better, these
        // first networks are the ones written.
        var best = (Nets: nets, Score: Validate(validation, nets, 0));
        for (int round = 1; round <= HardNegatives.Rounds; round++)
        {
            // Mines with the networks of the previous round, even if an earlier round scored
            // better. Index 0 is the forward network and 1 the backward one throughout.
            var (hardForward, hardBackward) = HardNegatives.Mine(mining, nets[0].ToWeightFile(""), nets[1].ToWeightFile(""));
            // Repeating a pattern gives it more weight in training: 40 mined moments add 200
            // entries at a weight of 5. The lists are never reset, so each round also keeps what
            // earlier rounds mined. The repeats refer to one array, so changing a pattern in place
            // would change them all.
            for (int w = 0; w < HardNegatives.Weight; w++)
            {
                forward.AddRange(hardForward);
                backward.AddRange(hardBackward);
            }
            Console.WriteLine($"round {round}: {hardForward.Count} forward and {hardBackward.Count} backward moments fooled the networks ({clock.Elapsed.TotalSeconds:F0} s)");
            nets = TrainBoth(forward, backward, seed);
            var score = Validate(validation, nets, round);
            if (score.BetterThan(best.Score)) best = (nets, score);
        }
        // After the loop, nets holds the last round, which may be worse than an earlier one, so
        // the best pair must be put back before writing.
        nets = best.Nets;
        Console.WriteLine($"kept the networks of round {best.Score.Round}");
        Directory.CreateDirectory(folder);
        string from = $"trained from seed {seed} and the real recordings {string.Join(" ", RealRecordings.TrainedOn)}";
        File.WriteAllText(Path.Combine(folder, StepNetworkFiles.Forward), nets[0].ToWeightFile($"forward steps, {StepNetworkFiles.Structure}; {from}"));
        File.WriteAllText(Path.Combine(folder, StepNetworkFiles.Backward), nets[1].ToWeightFile($"backward steps, {StepNetworkFiles.Structure}; {from}"));
        Console.WriteLine($"wrote {StepNetworkFiles.Forward} and {StepNetworkFiles.Backward} into {folder} ({clock.Elapsed.TotalSeconds:F0} s)");
        return 0;
    }

    /// <summary>The whole detector with these networks on the validation traces.</summary>
    private static ValidationScore Validate(List<LabelledTrace> traces, Trainer[] nets, int round)
    {
        string fw = nets[0].ToWeightFile(""), bw = nets[1].ToWeightFile("");
        var evaluation = new Evaluation();
        // Detectors run in parallel on one shared Evaluation; Add takes its lock only while
        // scoring, after the detector has finished with the trace.
        Parallel.For(0, traces.Count, i => evaluation.Add(traces[i], fw, bw));
        Console.WriteLine($"  round {round} on the validation traces: {evaluation.Summary().Replace("\n", "; ").TrimEnd(' ', ';')}");
        return new ValidationScore(round, evaluation);
    }

    /// <summary>Both networks trained from scratch on these patterns, the same way from the same seed.</summary>
    private static Trainer[] TrainBoth(List<double[]> forward, List<double[]> backward, int seed)
    {
        var nets = new Trainer[2];
        // Each thread fills only its own slot, so no lock is needed. With seed 1 the forward
        // network gets seeds 1 and 11 and the backward one 2 and 12, the same in every round, so
        // rounds differ by their patterns and not by their seeds.
        Parallel.For(0, 2, n =>
        {
            var trainer = new Trainer(seed + n, StepNetworkFiles.Hidden);
            trainer.Train(n == 0 ? forward : backward, StepNetworkFiles.Epochs, StepNetworkFiles.LearningRate, seed + 10 + n);
            nets[n] = trainer;
        });
        return nets;
    }

    /// <summary>
    /// Scores the generated traces together and each recording by itself, prints both, and returns
    /// 0 only if the generated traces and all recordings kept out of training meet their targets.
    /// </summary>
    public static int Evaluate(int seed, string folder, string recordingsFolder, string[] extra)
    {
        var (fw, bw) = StepNetworkFiles.Read(folder);
        var traces = TraceSets.HeldOut(seed);
        var generated = new Evaluation();
        List<RealRecording> recordings;
        try
        {
            recordings = RealRecordings.Load(recordingsFolder);
            // Traces named on the command line are marked as not trained on, so they count towards
            // the verdict like the recordings kept out of training.
            recordings.AddRange(extra.Select(path => new RealRecording(path, RealRecordings.FromTrace(path, SensorTrace.Load(path)), false)));
        }
        catch (Exception e) when (e is DirectoryNotFoundException or SensorTraceException)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        // One Evaluation for each recording, since each is held to the targets alone; a shared one
        // would let a good walk hide a bad one.
        var real = recordings.Select(_ => new Evaluation()).ToArray();
        var reasons = new Dictionary<Diagnose.Reason, int>[recordings.Count];
        var generatedReasons = new Dictionary<Diagnose.Reason, int>[traces.Count];
        // Each trace goes through the detector twice, once to score and once to find reasons.
        // Reasons are stored by index, which needs no lock and keeps them matched to their trace.
        Parallel.For(0, traces.Count, i =>
        {
            generated.Add(traces[i], fw, bw);
            generatedReasons[i] = Diagnose.Run(traces[i], fw, bw);
        });
        Parallel.For(0, recordings.Count, i =>
        {
            real[i].Add(recordings[i].Trace, fw, bw);
            reasons[i] = Diagnose.Run(recordings[i].Trace, fw, bw);
        });

        Console.WriteLine($"held-out generated traces (seed {seed}), through the whole detector:");
        Console.Write(generated.Summary());
        Console.WriteLine("  " + Diagnose.Describe(Diagnose.Sum(generatedReasons)));
        bool pass = generated.MeetsGeneratedTargets;
        Console.WriteLine($"real recordings in {recordingsFolder} (targets for those kept out of training: " +
                          $"{Evaluation.RealForwardTarget:P0} found forward, at most {Evaluation.RealBackwardLimit:P0} backward, no step while still):");
        // Of 20 forward steps, a real walk needs at least 18 found and at most 1 taken backward. A
        // still recording has no steps, so its rates pass by definition and only false steps can
        // fail it.
        for (int i = 0; i < recordings.Count; i++)
        {
            var r = recordings[i];
            // A trace with backward steps (a recording of the simulated phone) is held to the generated traces' targets.
            bool met = r.Trace.Steps.Any(s => s.Direction == StepDirection.Backward) ? real[i].MeetsGeneratedTargets : real[i].MeetsRealTargets;
            // A recording trained on shows its own mark whether or not it met the targets, and is
            // left out of the verdict below.
            string mark = r.Training ? "  [trained on]" : met ? "" : "  [target NOT met]";
            Console.WriteLine("  " + real[i].Line(r.Name) + mark);
            if (real[i].Steps > 0) Console.WriteLine("    " + Diagnose.Describe(reasons[i]));
            if (!r.Training) pass &= met;
        }
        Console.WriteLine(pass ? "targets met" : "targets NOT met");
        return pass ? 0 : 1;
    }

    public static int Generate(string kind, float seconds, int seed, string path)
    {
        var trace = new TraceGenerator(seed).Make(kind, seconds);
        // The generator keeps labels beside the trace, so samples and steps are joined in a new
        // SensorTrace to be saved together.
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
