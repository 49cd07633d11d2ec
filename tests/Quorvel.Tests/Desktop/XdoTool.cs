using System.Diagnostics;

namespace Quorvel.Tests.Desktop;

/// <summary>Drives the real window from outside, as a player's mouse and keyboard would: xdotool through the X server.</summary>
public static class XdoTool
{
    /// <summary>Runs xdotool with these arguments; its exit code and what it printed.</summary>
    public static (int Exit, string Said) Run(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(start)!;
            string said = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, said);
        }
        catch (System.ComponentModel.Win32Exception ex) { return (-1, ex.Message); }
    }

    /// <summary>Fails with a clear message when xdotool is missing.</summary>
    public static void Require() =>
        Assert.True(Run("version").Exit == 0, "this test drives the window with xdotool: install it (apt-get install xdotool), as .ci/run does");

    /// <summary>The id of the process's visible window, once it shows (within a minute).</summary>
    public static async Task<string> FindWindow(Process process)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until)
        {
            Assert.False(process.HasExited, "the program ended before its window opened");
            var (exit, said) = Run("search", "--onlyvisible", "--pid", process.Id.ToString());
            if (exit == 0 && said.Trim().Length > 0) return said.Trim().Split('\n')[0];
            await Task.Delay(200);
        }
        Assert.Fail("the program's window did not appear within a minute");
        return "";
    }
}
