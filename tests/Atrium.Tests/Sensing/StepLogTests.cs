/*
 * Checks writeKrivku, which writes the step log into the rig's folder as krokyZv plus a number and
 * then glides the body back to its default position. Pokus holds the number of the next file and
 * goes up after each successful write.
 */
using System.Numerics;
using Atrium.Sensing;

namespace Atrium.Tests.Sensing;

public class StepLogTests
{
    [Fact]
    public void Each_call_writes_the_next_numbered_file_with_the_header_and_an_empty_line()
    {
        using var rig = new DetectorRig();
        rig.Step();
        rig.Krokomer.writeKrivku();
        rig.Krokomer.writeKrivku();
        string first = rig.Folder + "/krokyZv0.csv";
        // With nothing logged the file is the header and an empty line, compared character by
        // character. The 22 columns are separated by a comma and a space.
        Assert.Equal(Krokomer.STEP_LOG_HEADER + Environment.NewLine + Environment.NewLine, File.ReadAllText(first));
        Assert.True(File.Exists(rig.Folder + "/krokyZv1.csv"));
        Assert.Equal(2, rig.Krokomer.Pokus);
        Assert.Contains("neExistuje " + first, rig.Runner.Log.Recent);
        Assert.Equal(22, Krokomer.STEP_LOG_HEADER.Split(", ").Length);
    }

    [Fact]
    public void A_file_left_from_an_earlier_run_is_replaced()
    {
        using var rig = new DetectorRig();
        string first = rig.Folder + "/krokyZv0.csv";
        File.WriteAllText(first, "old contents");
        rig.Step();
        rig.Krokomer.writeKrivku();
        Assert.Contains("Existuje " + first, rig.Runner.Log.Recent);
        // Starting with the header shows that the old text was overwritten and not appended to.
        Assert.StartsWith("Cas, Desired out", File.ReadAllText(first));
    }

    [Fact]
    public void Writing_the_log_glides_the_body_back_to_its_default_position()
    {
        using var rig = new DetectorRig();
        rig.Step();
        // Moves the body off its default position so that there is a distance to glide. The target
        // is at zero at once, while the body is still on its way.
        rig.Body.Position = new Vector3(1, 0, 0);
        rig.Krokomer.writeKrivku();
        Assert.True(rig.Krokomer.IsResettingPosition);
        Assert.Equal(Vector3.Zero, rig.Krokomer.Position);
    }

    [Fact]
    public void A_log_that_cannot_be_written_raises_an_error_and_changes_nothing()
    {
        using var rig = new DetectorRig();
        rig.Step();
        // A folder where the file should be: it cannot be created.
        Directory.CreateDirectory(rig.Folder + "/krokyZv0.csv/inside");
        rig.Body.Position = new Vector3(1, 0, 0);
        Assert.ThrowsAny<IOException>(() => rig.Krokomer.writeKrivku());
        // The write has to come before the number and the reset change. After a failure the next
        // call thus tries number 0 again and the body stays where it is.
        Assert.Equal(0, rig.Krokomer.Pokus);
        Assert.False(rig.Krokomer.IsResettingPosition);
    }
}
