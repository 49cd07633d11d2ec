/*
 * Calls DesktopApp.Run inside the test process with command-line arguments and no window, then
 * judges the run by its exit code, its error text and the files it leaves. xUnit builds a new
 * instance of the class for each test, so the GUID in the folder name keeps their data apart, and
 * Dispose removes the folder afterwards.
 */
using Quorvel.Desktop;
using Quorvel.Tests.Host;

namespace Quorvel.Tests.Desktop;

public sealed class DesktopAppTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-app-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void A_headless_run_loads_the_scene_writes_the_trace_and_the_log_and_ends_after_its_frames()
    {
        var trace = Path.Combine(_dir, "trace.jsonl");
        var errors = new StringWriter();
        int code = DesktopApp.Run(new[] { "--headless", "--scene", "sandbox", "--frames", "30", "--data-dir", _dir, "--trace", trace }, TextWriter.Null, errors);
        Assert.True(code == 0, errors.ToString());
        var lines = File.ReadAllLines(trace);
        // Compares a whole trace line, so the order of the fields and the spacing count too; the
        // check below needs only two parts of a line.
        Assert.Contains("{\"event\":\"scene\",\"id\":14,\"name\":\"sandbox\"}", lines);
        Assert.Contains(lines, l => l.Contains("\"event\":\"log\"") && l.Contains("headless run ended after 30 frames"));
        var log = File.ReadAllText(Path.Combine(_dir, "logs", FileLogSink.FileName));
        Assert.Contains("scene 14 'sandbox' loaded", log);
    }

    [Fact]
    public void A_broken_settings_file_in_the_data_folder_starts_the_game_with_the_defaults_and_says_so()
    {
        Directory.CreateDirectory(_dir);
        // Well-formed JSON whose value is a number: the test expects the error text to name both
        // the file and this key.
        File.WriteAllText(Path.Combine(_dir, "settings.json"), "{ \"analyticsTrackingId\": 12 }");
        var errors = new StringWriter();
        var trace = Path.Combine(_dir, "trace.jsonl");
        int code = DesktopApp.Run(new[] { "--headless", "--scene", "menu", "--frames", "3", "--data-dir", _dir, "--language", "en", "--trace", trace }, TextWriter.Null, errors);
        Assert.Equal(0, code);
        Assert.Contains("settings.json", errors.ToString());
        Assert.Contains("analyticsTrackingId", errors.ToString());
        Assert.Contains("starts with the default settings", errors.ToString());
        Assert.Contains("\"name\":\"Toast_Panel\",\"active\":true", File.ReadAllText(trace));
    }
}
