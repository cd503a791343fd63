using System.Diagnostics;
using System.Globalization;

namespace Engine.Tests.Physics;

public class DeterminismTests
{
    /// <summary>The probe drives two cars over ramps into loose crates and a wall with scripted pedals and air
    /// rotation, on the deterministic solver, and prints the final state with its float bits.</summary>
    [Fact]
    public void TheSameInputs_InSeparateProcesses_EndInTheSameState()
    {
        string probe = Path.Combine(AppContext.BaseDirectory, "physics-determinism-probe", "PhysicsDeterminismProbe.dll");
        Assert.True(File.Exists(probe), $"probe not built at {probe}");

        string first = Run(probe, 1), second = Run(probe, 1), other = Run(probe, 2);

        Assert.Equal(first, second);
        Assert.NotEqual(first, other);   // the printout does follow the inputs
        // And the run did something: both cars drove off down the road.
        foreach (string car in new[] { "Player", "Bot" })
        {
            var line = first.Split('\n').First(l => l.StartsWith(car + " pos", StringComparison.Ordinal)).Split(' ');
            float z = float.Parse(line[4], CultureInfo.InvariantCulture);
            Assert.True(z > 50, $"{car} only got to z = {z}");
        }
        Assert.Contains("Player bits", first);
    }

    static string Run(string probe, int seed)
    {
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(probe);
        start.ArgumentList.Add(seed.ToString(CultureInfo.InvariantCulture));
        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        Assert.True(child.WaitForExit(120_000), "the probe did not finish");
        Assert.True(child.ExitCode == 0, $"the probe failed: {errors.Result}");
        return output.Result.Replace("\r\n", "\n");
    }
}
