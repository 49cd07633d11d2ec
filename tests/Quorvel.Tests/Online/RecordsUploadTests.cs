using Quorvel.Engine;
using Quorvel.Game.Platform;
using Quorvel.Game.Scenes;
using Quorvel.Game.Services;
using Quorvel.Tests.Player;

namespace Quorvel.Tests.Online;

/// <summary>
/// The records server from the game's side: the player registers once and keeps the token out of
/// the log and the trace; a proven best run goes up in the background and the end panel follows it
/// to its world rank or its refusal; a run that cannot be sent waits on disk until the server is back.
/// </summary>
[Collection(PlayerStatics.Name)]
public class RecordsUploadTests : OnlineTest
{
    private static string? LineOf(OnlineRig rig) => rig.Core.Scene.FindComponent<RecordsLine>(includeInactive: true)?.Text;

    [Fact]
    public void Signing_in_registers_the_name_once_and_keeps_the_token_out_of_the_log_and_the_trace()
    {
        string? token;
        using (var rig = new OnlineRig(_server, _folder, player: "Ada"))
        {
            string? error = "not answered";
            bool answered = false;
            rig.Records.SignIn(e => { error = e; answered = true; });
            Assert.True(rig.Until(() => answered));
            Assert.Null(error);
            Assert.True(rig.Records.SignedIn);
            Assert.Equal("Ada", rig.Records.PlayerName);
            token = RecordsAccount.Read(File.ReadAllBytes(Path.Combine(_folder, RecordsService.Folder, RecordsAccount.FileName))).Token;
            Assert.DoesNotContain(token, rig.Log);
            Assert.DoesNotContain(token, rig.Trace);
            Assert.Contains("\"call\":\"POST /players\",\"outcome\":201", rig.Trace);
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.Combine(_folder, RecordsService.Folder)));
        }
        // The next start is signed in from the file: no second registration.
        using (var again = new OnlineRig(_server, _folder, player: "Ada"))
        {
            Assert.True(again.Records.SignedIn);
            bool answered = false;
            again.Records.SignIn(_ => answered = true);
            Assert.True(again.Until(() => answered));
            Assert.Equal(1, _server.PlayerCount);
        }
        // Another player with the same name gets a name of their own.
        using var other = new OnlineRig(_server, Path.Combine(_folder, "other"), player: "Ada");
        bool done = false;
        other.Records.SignIn(_ => done = true);
        Assert.True(other.Until(() => done));
        Assert.StartsWith("Ada ", other.Records.PlayerName);
        Assert.Equal(2, _server.PlayerCount);
    }

    [Fact]
    public void A_proven_best_run_goes_up_and_the_end_panel_shows_its_world_rank()
    {
        using var rig = new OnlineRig(_server, _folder);
        var run = rig.Finish("level0");
        var texts = Texts.Of(rig.Core);
        // The run waits for its check here, then for the server's.
        Assert.True(rig.Until(() => LineOf(rig) == texts.Format("records.rank", 1)), $"the line says '{LineOf(rig)}'; log:\n{rig.Log}");
        Assert.Equal(1, _server.AcceptedRuns("level0"));
        Assert.Equal(0, rig.Records.PendingUploads);
        var ticket = rig.Records.TicketFor("level0", run.Milliseconds)!;
        Assert.Equal(UploadState.Accepted, ticket.State);
        // Only the player's own token went to the server, and never to the log.
        var token = RecordsAccount.Read(File.ReadAllBytes(Path.Combine(_folder, RecordsService.Folder, RecordsAccount.FileName))).Token;
        Assert.All(_server.Tokens, t => Assert.Equal("Bearer " + token, t));
        Assert.DoesNotContain(token, rig.Log + rig.Trace);
        // The sent replay is dropped from the queue's folder once the server has it.
        Assert.Empty(Directory.GetFiles(Path.Combine(_folder, RecordsService.Folder, UploadQueueFile.ReplayFolder)));
    }

    [Fact]
    public void A_refused_run_says_why_on_the_end_panel()
    {
        _server.Refuse = _ => "the run does not play back to its time\u202E on the server";
        using var rig = new OnlineRig(_server, _folder);
        rig.Finish("level0");
        var texts = Texts.Of(rig.Core);
        // The reason is shown as plain text: the direction-changing character is gone.
        string expected = texts.Format("records.refused", "the run does not play back to its time on the server");
        Assert.True(rig.Until(() => LineOf(rig) == expected), $"the line says '{LineOf(rig)}'");
        Assert.Equal(0, rig.Records.PendingUploads);
        Assert.Equal(0, _server.AcceptedRuns("level0"));
    }

    [Fact]
    public void Offline_the_run_waits_on_disk_and_goes_up_when_the_server_is_back()
    {
        _server.Down();
        int ms;
        using (var rig = new OnlineRig(_server, _folder))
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
        _server.Up();
        using var next = new OnlineRig(_server, _folder);
        Assert.Equal(1, next.Records.PendingUploads);
        Assert.True(next.Until(() => next.Records.TicketFor("level0", ms)?.State == UploadState.Accepted), next.Log);
        Assert.Equal(0, next.Records.PendingUploads);
        Assert.Equal(1, _server.AcceptedRuns("level0"));
    }
}
