using System.Text;

namespace Atrium.Sensing;

public sealed partial class Krokomer
{
    public const string STEP_LOG_HEADER =
        "Cas, Desired out, Real out, AccInG z, AccInG y, AccInG x, Delta AccInG z, Delta AccInG y, Pitch, AccInG_2 z, AccInG_3 z, AccInG_4 z, AccInG_2 y, AccInG_3 y, AccInG_4 y, Gyro, Raw z, Raw y, Raw x, NN output, Heading, Roll";

    /// <summary>Writes the step log, glides back to the default position and moves on to the next file number.</summary>
    public void writeKrivku()
    {
        Write();
        Reset(false);
        pokus += 1;
    }

    /// <summary>Writes krokyZv{pokus}.csv into the data folder, replacing an older file of that number.</summary>
    /// <exception cref="IOException">The file cannot be created or written.</exception>
    public void Write()
    {
        string fileName = Runner.Platform.DataFolder + "/krokyZv" + pokus + ".csv";
        try
        {
            if (File.Exists(fileName))
            {
                Log.Info("Existuje " + fileName);
                File.Delete(fileName);
            }
            else
            {
                Log.Info("neExistuje " + fileName);
            }
            using var writer = new StreamWriter(fileName, false, new UTF8Encoding(false));
            writer.WriteLine(STEP_LOG_HEADER);
            writer.WriteLine(text);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"the step log {fileName} cannot be written: {e.Message}", e);
        }
    }
}
