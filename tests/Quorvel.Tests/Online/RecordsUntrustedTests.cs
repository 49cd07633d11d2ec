using Quorvel.Game.Platform.Services;
using Quorvel.Game.Services.Records;

namespace Quorvel.Tests.Online;

/// <summary>
/// A records server that answers garbage, far too much or nothing at all costs the game no data:
/// every call answers later with a reason, the queued run stays on disk, and once the server
/// behaves the run goes up. What the server's answers carry is read strictly and shown as text.
/// </summary>
public class RecordsUntrustedTests : OnlineTest
{
    private readonly ContractServer _server = new();

    public override void Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }

    [Theory]
    [InlineData(ContractServer.Mood.Garbage)]
    [InlineData(ContractServer.Mood.Huge)]
    [InlineData(ContractServer.Mood.Hang)]
    public void A_server_that_misbehaves_loses_no_run_and_holds_up_no_frame(ContractServer.Mood mood)
    {
        using var rig = new OnlineRig(_server, _folder, timeout: TimeSpan.FromSeconds(1));
        bool signed = false;
        rig.Records.SignIn(_ => signed = true);
        Assert.True(rig.Until(() => signed));
        _server.Behaviour = mood;

        int ms = rig.Finish("level0").Milliseconds;
        string? error = null;
        bool answered = false;
        rig.Records.Board("level0", 0, 20, aroundMe: false, (page, e) => { answered = true; error = e; Assert.Null(page); });
        // The call hands the work over and returns: the answer comes on a later frame.
        Assert.False(answered);
        Assert.True(rig.Until(() => answered), rig.Log);
        Assert.False(string.IsNullOrEmpty(error));
        Assert.True(rig.Until(() => rig.Records.TicketFor("level0", ms)?.Offline == true), rig.Log);
        Assert.Equal(1, rig.Records.PendingUploads);
        Assert.Single(Directory.GetFiles(Path.Combine(_folder, RecordsService.Folder, UploadQueueFile.ReplayFolder)));

        _server.Behaviour = ContractServer.Mood.Normal;
        Assert.True(rig.Until(() => rig.Records.TicketFor("level0", ms)?.State == UploadState.Accepted), rig.Log);
    }

    public static TheoryData<string, string> BadBoards() => new()
    {
        { "not JSON", "<html>hello</html>" },
        { "another level", """{"level":"level1","total":0,"rows":[]}""" },
        { "a negative time", """{"level":"level0","total":1,"rows":[{"rank":1,"player":"a","playerId":"p1","timeMs":-5,"runId":"r1","date":"d","me":false}]}""" },
        { "a run id that walks out of a folder", """{"level":"level0","total":1,"rows":[{"rank":1,"player":"a","playerId":"p1","timeMs":5,"runId":"../../prefs","date":"d","me":false}]}""" },
        { "a text where a number goes", """{"level":"level0","total":"many","rows":[]}""" },
        { "too deep", "{\"level\":" + new string('[', 50) + new string(']', 50) + "}" },
    };

    [Theory]
    [MemberData(nameof(BadBoards))]
    public void A_board_answer_that_breaks_the_rules_is_refused_whole(string what, string json)
    {
        var ex = Assert.Throws<RecordsException>(() => RecordsAnswers.Board(System.Text.Encoding.UTF8.GetBytes(json), "level0", 0));
        Assert.False(string.IsNullOrEmpty(ex.Message), what);
    }

    [Theory]
    [InlineData("Ada", "Ada")]
    [InlineData("  Bob\u0007\u202E\u2066  ", "Bob")]
    [InlineData("", "?")]
    [InlineData("a name far longer than twenty characters", "a name far longer th…")]
    public void Names_from_the_server_are_shown_as_plain_short_text(string sent, string shown) =>
        Assert.Equal(shown, RecordsAnswers.ShownName(sent));
}
