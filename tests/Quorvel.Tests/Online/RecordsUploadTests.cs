using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.Services;
using Quorvel.Game.Scenes;
using Quorvel.Game.Services.Records;

namespace Quorvel.Tests.Online;

/// <summary>
/// The records server from the game's side, against a real one: the player registers once and
/// keeps the token out of the log and the trace; a proven best run goes up in the background and
/// the end panel follows it to its world rank or its refusal; a run that cannot be sent waits on
/// disk until the server is there.
/// </summary>
public class RecordsUploadTests : OnlineTest
{
    private static readonly TimeSpan Checked = TimeSpan.FromMinutes(3);

    private static string? LineOf(OnlineRig rig) => rig.Core.Scene.FindComponent<RecordsLine>(includeInactive: true)?.Text;

    private string TokenIn(string folder) =>
        RecordsAccount.Read(File.ReadAllBytes(Path.Combine(folder, RecordsService.Folder, RecordsAccount.FileName))).Token;

    private static void SignIn(OnlineRig rig)
    {
        string? error = "not answered";
        bool answered = false;
        rig.Records.SignIn(e => { error = e; answered = true; });
        Assert.True(rig.Until(() => answered));
        Assert.Null(error);
    }

    [Fact]
    public async Task Signing_in_registers_the_name_once_and_keeps_the_token_out_of_the_log_and_the_trace()
    {
        await using var host = Serve();
        using (var rig = new OnlineRig(AddressOf(host), _folder, player: "Ada"))
        {
            SignIn(rig);
            Assert.Equal("Ada", rig.Records.PlayerName);
            string token = TokenIn(_folder);
            Assert.DoesNotContain(token, rig.Log);
            Assert.DoesNotContain(token, rig.Trace);
            Assert.Contains("\"call\":\"POST /players\",\"outcome\":201", rig.Trace);
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.Combine(_folder, RecordsService.Folder)));
        }
        // The next start is signed in from the file: no second registration.
        using (var again = new OnlineRig(AddressOf(host), _folder, player: "Ada"))
        {
            Assert.True(again.Records.SignedIn);
            SignIn(again);
            Assert.DoesNotContain("POST /players", again.Trace);
        }
        // Another player of the same name gets a name of their own.
        using var other = new OnlineRig(AddressOf(host), Path.Combine(_folder, "other"), player: "Ada");
        SignIn(other);
        Assert.StartsWith("Ada ", other.Records.PlayerName);
        Assert.Contains("\"call\":\"POST /players\",\"outcome\":409", other.Trace);
    }

    [Fact]
    public async Task Without_a_chosen_player_name_nothing_is_sent_and_the_end_panel_says_so()
    {
        await using var host = Serve();
        using var rig = new OnlineRig(AddressOf(host), _folder, player: null);
        int ms = rig.Finish("level0").Milliseconds;
        var texts = Texts.Of(rig.Core);
        Assert.True(rig.Until(() => LineOf(rig) == texts.Get("records.signIn")), $"the line says '{LineOf(rig)}'");
        Assert.Equal(1, rig.Records.PendingUploads);
        Assert.DoesNotContain("\"call\":\"POST", rig.Trace);
        Assert.False(rig.Records.SignedIn);
        Assert.Equal(UploadState.Queued, rig.Records.TicketFor("level0", ms)!.State);
    }

    [Fact]
    public async Task A_proven_best_run_goes_up_and_the_end_panel_shows_its_world_rank()
    {
        await using var host = Serve();
        using var rig = new OnlineRig(AddressOf(host), _folder);
        var run = rig.Finish("level0");
        var texts = Texts.Of(rig.Core);
        Assert.Equal(texts.Get("records.uploading"), LineOf(rig));
        // The run waits for its check here, then for the server's.
        Assert.True(rig.Until(() => LineOf(rig) == texts.Format("records.rank", 1), Checked), $"the line says '{LineOf(rig)}'; log:\n{rig.Log}");
        Assert.Equal(0, rig.Records.PendingUploads);
        Assert.Equal(UploadState.Accepted, rig.Records.TicketFor("level0", run.Milliseconds)!.State);
        Assert.DoesNotContain(TokenIn(_folder), rig.Log + rig.Trace);
        // The sent replay is dropped from the queue's folder once the server has it.
        Assert.Empty(Directory.GetFiles(Path.Combine(_folder, RecordsService.Folder, UploadQueueFile.ReplayFolder)));
    }

    [Fact]
    public async Task A_refused_run_says_why_on_the_end_panel()
    {
        await using var host = Serve();
        using var rig = new OnlineRig(AddressOf(host), _folder);
        // A run of another build: it plays back here, and the server checks only its own build's runs.
        rig.Session.GameVersion = "0.9.0.0";
        rig.Finish("level0");
        var texts = Texts.Of(rig.Core);
        string prefix = texts.Format("records.refused", "");
        Assert.True(rig.Until(() => LineOf(rig)?.StartsWith(prefix, StringComparison.Ordinal) == true, Checked), $"the line says '{LineOf(rig)}'");
        Assert.Contains("version 0.9.0.0", LineOf(rig));
        Assert.Equal(0, rig.Records.PendingUploads);
    }

    [Fact]
    public async Task Offline_the_run_waits_on_disk_and_goes_up_when_the_server_is_there()
    {
        int port = FreePort();
        string address = "http://127.0.0.1:" + port;
        int ms;
        using (var rig = new OnlineRig(address, _folder))
        {
            ms = rig.Finish("level0").Milliseconds;
            var texts = Texts.Of(rig.Core);
            Assert.True(rig.Until(() => LineOf(rig) == texts.Get("records.waiting")), $"the line says '{LineOf(rig)}'");
            // The local best and ghost are kept as ever.
            Assert.True(File.Exists(rig.Session.GhostPath("level0")));
            Assert.Equal(1, rig.Records.PendingUploads);
            // Retries back off: one warning for the outage, not one per try.
            Assert.True(rig.Until(() => rig.Trace.Split("POST /players").Length > 3));
            Assert.Single(rig.Game.Log.Lines, l => l.Line.Contains("waits for the server", StringComparison.Ordinal));
        }
        // The game closed with the run still queued; the next start finds it and sends it.
        await using var host = Serve(port);
        using var next = new OnlineRig(address, _folder);
        Assert.Equal(1, next.Records.PendingUploads);
        Assert.True(next.Until(() => next.Records.TicketFor("level0", ms)?.State == UploadState.Accepted, Checked), next.Log);
        Assert.Equal(0, next.Records.PendingUploads);
        Assert.Equal(1, next.Records.TicketFor("level0", ms)!.Rank);
    }
}
