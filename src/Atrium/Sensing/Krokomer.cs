/*
 * Counts steps walked in place and publishes them as a target Position and a Velocity, while the
 * scene object is read but not moved here. OnFixedStep is the pipeline: sensor readings are turned
 * into the gravity frame, smoothed, normalised and put at index 0 of rolling windows, which
 * Classify hands to two networks. A run of high outputs makes a candidate, CheckLimits judges it
 * against the same windows, and TakeStep moves the target. OnCreated has to run before
 * ActivateKrokomer, which uses the sensors found there and empties the windows. Reset returns the
 * target and can start a glide back.
 */
using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Physics;
using Atrium.Engine.Platform;
using Atrium.Engine.Sensors;
using Atrium.Shell;
using Atrium.Views;
using Atrium.Walkthrough;

namespace Atrium.Sensing;

/// <summary>
/// The pedometer of walking in place: each fixed step it turns the phone's acceleration into a
/// frame tied to gravity, keeps rolling windows of it, asks the forward and backward networks
/// whether the window holds a step, and moves its target position one step length when a
/// candidate holds for three counted fixed steps and passes the plausibility limits.
/// </summary>
public sealed partial class Krokomer : Component, IMovementProvider, IReportsState
{
    /// <summary>
    /// Samples per window. FillWindow reads up to index 28 and CheckLimits up to index 29 by
    /// literal numbers, so a shorter window would make them read past its end.
    /// </summary>
    public static readonly int NN_DATA_WINDOW = 30;

    private const float ThresholdOutput = 0.8f;
    /// <summary>
    /// Outputs in a row at or above the threshold that make a candidate; a single lower one sets
    /// the count back to 0.
    /// </summary>
    private const int StepConfirmCount = 3;

    /// <summary>
    /// Seconds after a step before the next one is counted. People step up to about two times a
    /// second (0.48 s apart); with three counted fixed steps on top, 0.4 s lets steps come 0.46 s apart.
    /// </summary>
    public const float MinStepSpacing = 0.4f;

    /// <summary>
    /// Largest smoothed vertical and sideways acceleration a step may show, m/s². A phone held in
    /// the hand of someone stepping sways sideways by up to about 3.5 m/s² and bounces by up to about 5.
    /// </summary>
    public const float MaxVertical = 6f, MaxSideways = 4f;

    public ZvInterface? zvInterface;
    public VrelGyro? gyroController;
    /// <summary>
    /// Read once, in OnCreated; changing them later does not rebuild the networks.
    /// </summary>
    public string? nnWeightsForward, nnWeightsBackward;
    /// <summary>The names the weight files go by in messages.</summary>
    public string nnWeightsForwardName = StepNetworkWeights.ForwardFile, nnWeightsBackwardName = StepNetworkWeights.BackwardFile;
    /// <summary>
    /// Seconds a glide back takes. SmoothViewReset divides by it, so it must be above zero.
    /// </summary>
    public float resetDuration = 0.5f;

    /// <summary>
    /// The target, which can run ahead of the body: TakeStep adds to it rather than to the body's
    /// place, so no length is lost when the body lags.
    /// </summary>
    public Vector3 Position { get; set; }
    public Vector3 Velocity { get; set; }
    public Vector3 DefaultPosition { get; set; }
    public bool IsMoving { get; set; }

    private Compass? compass;
    private Gyroscope? gyro;
    /// <summary>
    /// Runs on in every fixed step, and matters only while isResettingPosition is set.
    /// </summary>
    private float resetTimer;
    /// <summary>
    /// Gates classification alone: while it is false the windows still fill and the clock still
    /// runs.
    /// </summary>
    private bool allowMovement = true;
    private bool isResettingPosition;
    private CapsuleCollider? physicsCollider;
    private RigidBody? playerRigidbody;
    private Vector3 linearAcc;
    private float heading;
    private string text = "";
    private float deltatime;
    /// <summary>
    /// Seconds on the detector's own clock, which ActivateKrokomer and Reset set back; lastStepTime
    /// is measured on it too.
    /// </summary>
    internal float timer;
    internal float lastStepTime;
    internal float lastStepDuration = 0.75f;
    private int pokus;
    internal float[] rollData = new float[30];
    /// <summary>
    /// Smoothed acceleration in m/s², newest at index 0: row 0 is z, row 1 is y, row 2 is x.
    /// </summary>
    internal float[][] accInGData = NewWindows<float>(3);
    /// <summary>
    /// Values normalised for the networks, newest at index 0: row 1 is z, row 2 is y, row 3 is
    /// pitch, row 4 is the change of pitch, row 5 is x.
    /// </summary>
    internal double[][] nnData = NewWindows<double>(6);
    internal double[] nnPitch = new double[30];
    private int stepsForward, stepsBack;
    private bool writeForwardSteps = true;
    private bool allowStepsBack = true;
    private Vector3 gravityVector;
    private float stepForwardLength = 0.7f;
    private float stepBackwardLength = 0.55f;
    private int defaultDeviceOrientation;
    private int LANDSCAPE, LANDSCAPE_LEFT, LANDSCAPE_RIGHT;
    internal NeuralNet neuralNetForward = new(null);
    internal NeuralNet neuralNetBackward = new(null);
    internal int notStepFilterCount;
    private double lastNNOutput;
    /// <summary>
    /// Lengths of the current runs of high outputs. Each direction needs its own run complete and
    /// the other's at zero.
    /// </summary>
    internal int nnOutAboveThrCountForward, nnOutAboveThrCountBackward;
    private int wasStepInt;

    /// <summary>
    /// One buffer refilled before each network run, which spares an allocation per fixed step.
    /// </summary>
    private readonly double[] pattern = new double[33];

    public bool IsResettingPosition => isResettingPosition;
    public float StepForwardLength { get => stepForwardLength; set => stepForwardLength = value; }
    public float StepBackwardLength { get => stepBackwardLength; set => stepBackwardLength = value; }
    public bool AllowStepsBack => allowStepsBack;
    public bool AllowMovement => allowMovement;
    public double LastNNOutput => lastNNOutput;
    public float Timer => timer;
    public float LastStepDuration => lastStepDuration;
    public int NotStepFilterCount => notStepFilterCount;
    /// <summary>−1 in a fixed step in which a step was taken, else 0.</summary>
    public int WasStepInt => wasStepInt;
    public int Pokus => pokus;

    private DeviceSensors Sensors => Runner.Sensors;
    private bool IsMobile => Runner.Platform.IsMobile;

    protected override void OnCreated()
    {
        deltatime = Time.FixedDeltaTime;
        compass = Sensors.Compass;
        gyro = Sensors.Gyroscope;
        physicsCollider = SceneObject.GetComponent<CapsuleCollider>();
        playerRigidbody = SceneObject.GetComponent<RigidBody>();
        neuralNetForward = BuildNetwork(nnWeightsForward, nnWeightsForwardName, "forward");
        neuralNetBackward = BuildNetwork(nnWeightsBackward, nnWeightsBackwardName, "backward");
        rollData = new float[NN_DATA_WINDOW];
        accInGData = NewWindows<float>(3);
        nnData = NewWindows<double>(6);
        nnPitch = new double[NN_DATA_WINDOW];
        // Hands the setting's updates to SetAllowStepsBack, so the choice of backward steps can
        // change while the detector runs.
        zvInterface?.settingsManager?.RegisterUpdateRequest(StoredSettings.StepsBack, SetAllowStepsBack);
        heading = 0f;
    }

    // A malformed file leaves that network without layers: it never reports a step.
    private NeuralNet BuildNetwork(string? weights, string fileName, string which)
    {
        try { return new NeuralNet(weights, Log, fileName); }
        catch (WeightFileException e)
        {
            Log.Error($"{which} step network: {e.Message}");
            return new NeuralNet(null);
        }
    }

    protected override void OnFirstRun()
    {
        defaultDeviceOrientation = (int)Sensors.NaturalOrientation;
        LANDSCAPE = 3;
        LANDSCAPE_LEFT = 3;
        LANDSCAPE_RIGHT = 4;
        Position = SceneObject.Position;
        if (physicsCollider != null) SetGravity(true);
    }

    protected override void OnEnabled() => ActivateKrokomer();

    protected override void OnDisabled()
    {
        DeactivateKrokomer();
        Velocity = Vector3.Zero;
    }

    protected override void OnApplicationPaused(bool paused)
    {
        if (paused) DeactivateKrokomer();
        else ActivateKrokomer();
    }

    /// <summary>
    /// Starts from empty windows, so that samples from before a pause or a disabling cannot
    /// complete a step.
    /// </summary>
    public void ActivateKrokomer()
    {
        gyro!.Enabled = true;
        compass!.Enabled = true;
        Sensors.ActivateSensor(SensorType.LinearAcceleration, SensorDelay.Game);
        Sensors.ActivateSensor(SensorType.Gravity, SensorDelay.Game);
        Sensors.ActivateSensor(SensorType.Orientation, SensorDelay.Game);
        rollData = new float[NN_DATA_WINDOW];
        accInGData = NewWindows<float>(3);
        nnData = NewWindows<double>(6);
        nnPitch = new double[NN_DATA_WINDOW];
        // Counting starts above 0.6, so this gives the windows 1.1 s to fill. At a fixed step of
        // 0.02 s that is 55 samples for 30 places.
        timer = -0.5f;
        lastStepTime = 0f;
        text = "";
        stepsForward = stepsBack = 0;
        notStepFilterCount = 0;
        lastStepDuration = 0.75f;
        // Drops whatever part of the last step the body had not covered, instead of pulling it
        // there on resuming.
        Position = SceneObject.Position;
    }

    public void DeactivateKrokomer()
    {
        // Off mobile platforms the sensors stay switched on.
        if (!IsMobile) return;
        gyro!.Enabled = false;
        compass!.Enabled = false;
        Sensors.DeactivateSensor(SensorType.LinearAcceleration);
        Sensors.DeactivateSensor(SensorType.Gravity);
        Sensors.DeactivateSensor(SensorType.Orientation);
    }

    public void SetAllowMovement(bool allow) => allowMovement = allow;

    /// <summary>Turning backward steps off also clears their counter, which would otherwise block forward steps.</summary>
    public void SetAllowStepsBack(bool allowStepsBack)
    {
        this.allowStepsBack = allowStepsBack;
        if (!allowStepsBack) nnOutAboveThrCountBackward = 0;
    }

    public int[] GetSteps() => new[] { stepsForward, stepsBack };

    protected override void OnFixedStep()
    {
        // 1. End of a smooth reset.
        resetTimer += Time.FixedDeltaTime;
        // Undoes what SmoothViewReset switched off, once the glide has had its time.
        if (resetTimer > resetDuration && isResettingPosition)
        {
            isResettingPosition = false;
            Velocity = Vector3.Zero;
            if (physicsCollider != null)
            {
                physicsCollider.Enabled = true;
                SetGravity(true);
            }
        }

        // 2. Heading of the view.
        heading = gyroController?.Heading ?? 0f;

        // 3. Motion samples.
        if (Runner.Platform.Kind == PlatformKind.IOS)
        {
            // The factor brings the reading to m/s², the unit of the limits in CheckLimits.
            linearAcc = -9.81f * gyro!.UserAcceleration;
            var g = Sensors.Gravity;
            // Swaps the x and y axes as well as scaling: a reading of (0, −1, 0) becomes (9.81, 0,
            // 0).
            gravityVector = 9.81f * new Vector3(-g.Y, g.X, -g.Z);
        }
        else
        {
            linearAcc = Sensors.LinearAcceleration;
            gravityVector = Sensors.Gravity;
        }

        // 4.–5. Acceleration in the gravity frame.
        var orientation = getOrientationQuaternion();
        // Reads gravityVector, so this has to follow the sampling above.
        var a = getAccInGravityDirection(linearAcc, orientation);

        // 6. Low-pass filter against the newest samples.
        var filtered = LowPassFilter(a, new Vector3(accInGData[2][0], accInGData[1][0], accInGData[0][0]), 0.25f, 0.2f);

        // 7. Move the windows by one place.
        Shift(nnPitch);
        // The filter above took index 0 as the previous sample, so shifting comes after it. Until
        // the writes below, index 0 still holds the old value.
        Shift(rollData);
        for (int row = 1; row <= 5; row++) Shift(nnData[row]);
        for (int row = 0; row <= 2; row++) Shift(accInGData[row]);

        // 8. New samples at index 0.
        accInGData[0][0] = filtered.Z;
        accInGData[1][0] = filtered.Y;
        accInGData[2][0] = filtered.X;
        nnData[1][0] = Normalize(filtered.Z, 1);
        nnData[2][0] = Normalize(filtered.Y, 2);
        // Sideways acceleration shares the curve of y, index 2.
        nnData[5][0] = Normalize(filtered.X, 2);
        nnPitch[0] = gyroController?.Pitch ?? 0f;
        rollData[0] = gyroController?.Roll ?? 0f;
        nnData[3][0] = Normalize(nnPitch[0], 3);
        // The change over 28 samples, 0.56 s at a fixed step of 0.02 s. Until that many have
        // arrived since activation, the older value is 0 and the result is the pitch itself.
        nnData[4][0] = Normalize(nnPitch[0] - nnPitch[28], 4);

        // 9. Classification.
        if (allowMovement) Classify();

        // 10. Stop once one step duration has passed.
        if (lastStepDuration > 0f && (timer - lastStepTime) / lastStepDuration >= 1f) Velocity = Vector3.Zero;

        // 11. The clock stays on hundredths.
        timer = (float)Math.Round((double)timer + deltatime, 2, MidpointRounding.ToEven);
    }

    private void Classify()
    {
        lastNNOutput = 0;
        wasStepInt = 0;
        // The first test lets the windows fill, the second spaces the steps. Outside them the
        // networks still run for LastNNOutput, but leave the counters alone.
        if (timer > 0.6f && timer - lastStepTime > MinStepSpacing)
        {
            findStepNNForward(true);
            if (allowStepsBack) findStepNNBackward(true);
            // Contradicting networks give no step: with forward at 3 and backward at 1, neither
            // branch is taken until one of the runs breaks.
            if (nnOutAboveThrCountForward >= StepConfirmCount && nnOutAboveThrCountBackward <= 0)
            {
                // Cleared before the limits are checked, so a refused candidate needs three new
                // high outputs rather than being tried again in the next fixed step.
                nnOutAboveThrCountForward = 0;
                if (CheckLimits())
                {
                    nnOutAboveThrCountBackward = 0;
                    stepsForward++;
                    TakeStep(heading, stepForwardLength);
                }
            }
            else if (nnOutAboveThrCountBackward >= StepConfirmCount && nnOutAboveThrCountForward <= 0)
            {
                nnOutAboveThrCountBackward = 0;
                if (CheckLimitsBackwards())
                {
                    nnOutAboveThrCountForward = 0;
                    stepsBack++;
                    // The view's heading turned about, so the body moves backwards while looking
                    // ahead.
                    TakeStep(heading - 180f, stepBackwardLength);
                }
            }
        }
        else
        {
            findStepNNForward(false);
            if (allowStepsBack) findStepNNBackward(false);
        }
    }

    private void TakeStep(float stepHeading, float length)
    {
        float d = timer - lastStepTime;
        // The time since the last step sets the pace of this one. After a pause of 1.8 s or more
        // the earlier duration is kept, or the first step after standing still would crawl.
        if (d < 1.8f) lastStepDuration = d;
        wasStepInt = -1;
        lastStepTime = timer;
        // A heading of 0 points along +z, and only the yaw is used, so a step stays level however
        // the phone is tilted.
        Position += Vector3.Transform(new Vector3(0, 0, length), Rotations.FromEuler(0f, stepHeading, 0f));
        // Measured from where the body really is, so a lag is made up. With 0.7 s between steps,
        // 0.7 m gives 1 m/s, and a body 0.14 m behind gets 1.2 m/s.
        Velocity = (Position - SceneObject.Position) / lastStepDuration;
        // The limit is on the squared speed, so it lies near 0.003 m/s.
        IsMoving = Velocity.LengthSquared() > 0.00001f;
    }

    public bool findStepNNForward(bool updateCounter) =>
        RunNetwork(neuralNetForward, writeForwardSteps, updateCounter, ref nnOutAboveThrCountForward);

    public bool findStepNNBackward(bool updateCounter) =>
        RunNetwork(neuralNetBackward, !writeForwardSteps, updateCounter, ref nnOutAboveThrCountBackward);

    private bool RunNetwork(NeuralNet net, bool logged, bool updateCounter, ref int counter)
    {
        FillWindow(pattern, nnData, 0);
        double o = net.Run(pattern);
        // Classify zeroes the value first, so it ends as the logged network's output for this
        // fixed step, or 0 if that is not positive.
        if (o > lastNNOutput && logged) lastNNOutput = o;
        if (updateCounter)
        {
            // Written so that an output that is not a number never counts towards a step.
            if (o >= ThresholdOutput) counter++;
            else counter = 0;
        }
        // Stricter than the counter's limit: an output of 0.85 counts towards a step but returns
        // false here. Classify goes by the counters and ignores this result.
        return o > 0.9;
    }

    /// <summary>The network's input pattern: a class label, then 32 inputs from the windows.</summary>
    public double[] getWindow(double[][] data, int start, double label)
    {
        var result = new double[33];
        FillWindow(result, data, start);
        // Set last, because FillWindow writes 0 in the label's place.
        result[0] = label;
        return result;
    }

    /// <summary>The pattern the networks see at this fixed step (label 0).</summary>
    public double[] CurrentPattern() => getWindow(nnData, 0, 0);

    /// <summary>
    /// Takes every second sample: z goes to places 1–15, y to 16–30, then the pitch and its change.
    /// The last sample read is start + 28, so start can be 0 or 1.
    /// </summary>
    private static void FillWindow(double[] into, double[][] data, int start)
    {
        into[0] = 0;
        for (int k = 0; k < 15; k++)
        {
            into[1 + k] = data[1][start + 2 * k];
            into[16 + k] = data[2][start + 2 * k];
        }
        into[31] = data[3][start];
        into[32] = data[4][start];
    }

    public bool CheckLimits() => CheckLimits(backwards: false);

    public bool CheckLimitsBackwards() => CheckLimits(backwards: true);

    private bool CheckLimits(bool backwards)
    {
        var z = accInGData[0];
        var y = accInGData[1];
        var x = accInGData[2];
        // A zero in the oldest place of both rows means the window has not filled since it was
        // emptied.
        if (z[29] == 0f && y[29] == 0f) return Reject();
        // Without a gyro controller the roll is not checked.
        bool rollMatters = !(gyroController?.useOldGyro ?? true);
        double min = 100, max = -100;
        for (int i = 0; i < 30; i++)
        {
            if (backwards)
            {
                if (z[i] < min) min = z[i];
                else if (z[i] > max) max = z[i];
            }
            // One sample outside the limits refuses the whole window, so a single jolt blocks
            // steps until it has moved out, up to 30 fixed steps later.
            if (MathF.Abs(z[i]) > MaxVertical || y[i] > 2.5f || (double)y[i] < -3.6
                || (rollMatters && MathF.Abs(rollData[i]) > 20f)
                || MathF.Abs(x[i]) > MaxSideways || nnPitch[i] > 120 || nnPitch[i] < -110)
                return Reject();
        }
        // A backward step must also show some swing in z: a spread of 0.15 m/s² is refused.
        if (backwards && !(max - min > 0.2)) return Reject();
        return true;
    }

    /// <summary>
    /// Returns false so that CheckLimits can count and refuse in one statement.
    /// </summary>
    private bool Reject()
    {
        notStepFilterCount++;
        return false;
    }

    /// <summary>The phone's attitude remapped for the natural and the current screen orientation.</summary>
    public Quaternion getOrientationQuaternion()
    {
        var attitude = gyroController?.Rotation ?? Quaternion.Identity;
        // Takes a pitch of 90° out of the attitude; the lines below then mirror its x and y angles
        // and keep z.
        var q1 = Quaternion.Conjugate(Rotations.FromEuler(90f, 0f, 0f)) * attitude;
        var e = Rotations.ToEuler(q1);
        var q2 = Rotations.FromEuler(-e.X, -e.Y, e.Z);
        return q2 * OrientationCorrection(defaultDeviceOrientation, ScreenCode);
    }

    private int ScreenCode => (int)Runner.Screen.Orientation;

    /// <summary>The orientation table's r for natural orientation N and screen orientation S.</summary>
    public static Quaternion OrientationCorrection(int natural, int screen)
    {
        const int landscape = 3, landscapeLeft = 3;
        // No turn on a screen in landscape left, a half turn about z on any other.
        if (natural == landscape)
            return screen == landscapeLeft ? new Quaternion(0, 0, 0, 1) : new Quaternion(0, 0, 1, 0);
        // Quarter turns about z, +90° and −90°; a quaternion and its negative are the same
        // rotation.
        return screen == landscapeLeft ? new Quaternion(0, 0, -0.7071f, -0.7071f) : new Quaternion(0, 0, 0.7071f, -0.7071f);
    }

    /// <summary>The acceleration turned by the swing part of the rotation, its twist about gravity removed.</summary>
    public Vector3 getAccInGravityDirection(Vector3 acc, Quaternion orientationQuaternion)
    {
        var q3 = orientationQuaternion;
        var v = new Vector3(q3.X, q3.Y, q3.Z);
        var g = gravityVector;
        float gg = Vector3.Dot(g, g);
        // Projects the rotation's vector part on gravity, which with the same w gives the twist
        // about it. With no gravity reading the projection is zero, and the rotation is kept
        // whole.
        var p = gg == 0f ? Vector3.Zero : g * (Vector3.Dot(v, g) / gg);
        var t = new Quaternion(p, q3.W);
        float length = t.Length();
        // The guard keeps a zero length from turning the result into values that are not numbers.
        if (length != 0f) t = new Quaternion(t.X / length, t.Y / length, t.Z / length, t.W / length);
        // The rotation is swing times twist, so multiplying by the inverse twist leaves the swing.
        var s = q3 * Quaternion.Conjugate(t);
        if (defaultDeviceOrientation == LANDSCAPE)
        {
            // Negating w alone gives the inverse rotation.
            if (ScreenCode == LANDSCAPE_RIGHT) s = new Quaternion(s.X, s.Y, s.Z, -s.W);
        }
        else if (ScreenCode == LANDSCAPE_LEFT) s = new Quaternion(-s.Y, s.X, -s.Z, s.W);
        else s = new Quaternion(s.Y, -s.X, s.Z, s.W);
        return Vector3.Transform(acc, s);
    }

    /// <summary>Exponential smoothing per axis: alphaZ for z and x, alphaY for y.</summary>
    public static Vector3 LowPassFilter(Vector3 current, Vector3 previous, float alphaZ, float alphaY) =>
        new(previous.X + (current.X - previous.X) * alphaZ,
            previous.Y + (current.Y - previous.Y) * alphaY,
            previous.Z + (current.Z - previous.Z) * alphaZ);

    /// <summary>
    /// Steepness of the curve for each kind of input: 1 is z, 2 is y and x, 3 is pitch, 4 is the
    /// change of pitch. Index 0 only fills the place that Normalize refuses.
    /// </summary>
    private static readonly double[] NormalizeAlpha = { 0, 1, 1.1, 0.04, 0.08 };

    public static double Normalize(double number, int parameterIndex)
    {
        if (parameterIndex < 1 || parameterIndex > 4)
            throw new ArgumentOutOfRangeException(nameof(parameterIndex), "parameter moze byt od 1 po pocet vstupov do NN");
        // The logistic curve maps any finite value into 0 to 1, with 0 at 0.5. A pitch of 25°
        // gives 25 × 0.04 = 1 and so about 0.73.
        return 1.0 / (1.0 + Math.Exp(-NormalizeAlpha[parameterIndex] * number));
    }

    public void Reset(Vector3 defaultPosition, bool immediateReset)
    {
        DefaultPosition = defaultPosition;
        Reset(immediateReset);
    }

    public void Reset(bool immediateReset)
    {
        // The windows are kept, unlike on activation, so the clock needs no start below zero.
        timer = 0f;
        lastStepTime = 0f;
        stepsForward = stepsBack = 0;
        // Also protects the glide: OnFixedStep zeroes Velocity once this time has passed since
        // lastStepTime, and 0.75 s is longer than the default glide of 0.5 s.
        lastStepDuration = 0.75f;
        notStepFilterCount = 0;
        text = "";
        Position = DefaultPosition;
        // An immediate reset of an active object moves only the target here and leaves Velocity as
        // it is; the other cases glide.
        if (!(immediateReset && SceneObject.ActiveInScene)) SmoothViewReset(resetDuration);
    }

    public void SmoothViewReset(float duration)
    {
        isResettingPosition = true;
        resetTimer = 0f;
        // The speed that covers the way back in the given time: 1 m in 0.5 s gives 2 m/s. Reset
        // passes resetDuration, after which OnFixedStep ends the glide.
        Velocity = (DefaultPosition - SceneObject.Position) / duration;
        if (physicsCollider != null)
        {
            // With collider and gravity off, walls do not stop the body on the way and it does not
            // fall.
            physicsCollider.Enabled = false;
            SetGravity(false);
        }
    }

    public void ReportState(IDictionary<string, object?> state)
    {
        state["steps"] = new Dictionary<string, object?>
        {
            ["forward"] = stepsForward,
            ["back"] = stepsBack,
            ["lastOutput"] = lastNNOutput,
        };
    }

    private void SetGravity(bool on)
    {
        if (playerRigidbody != null) playerRigidbody.UseGravity = on;
    }

    /// <summary>
    /// Array.Copy handles the overlap: a, b, c becomes a, a, b, so the oldest sample drops out and
    /// index 0 is free to be overwritten.
    /// </summary>
    private static void Shift<T>(T[] window) => Array.Copy(window, 0, window, 1, window.Length - 1);

    private static T[][] NewWindows<T>(int rows)
    {
        var w = new T[rows][];
        for (int r = 0; r < rows; r++) w[r] = new T[NN_DATA_WINDOW];
        return w;
    }
}
