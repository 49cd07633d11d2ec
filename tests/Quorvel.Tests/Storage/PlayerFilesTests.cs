/*
 * Feeds faulty JSON bytes straight to the readers of four player files and checks the exception
 * that comes out. The Read helper picks the reader by file name, so both theories can run the same
 * checks over all four formats. One theory expects an exact line and field for a wrong value, the
 * other only the file's name for damage of a broader kind, and a last test covers the account
 * reader alone. Nothing is written to disk: the names only choose the reader and match the
 * message.
 */
using System.Text;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Platform.Services;
using Quorvel.Game.Services.Records;

namespace Quorvel.Tests.Storage;

/// <summary>
/// The files the game keeps in the data folder for the player are read one way: a fault refuses
/// the file (so that its last good copy is loaded) with a message that names the file, the line and the field.
/// </summary>
public class PlayerFilesTests
{
    /// <summary>
    /// Places in lists count from 1, so the lone score of -5 under 'b' is reported as entry 1 and
    /// the lone 7 in runs as run 1.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        // file, its text (the fault on line 3), what the message names after "file line 3: "
        { "games-service.json", "{ \"format\": 1,\n  \"leaderboards\": { \"b\": [\n    { \"score\": -5 } ] } }", "leaderboard 'b' entry 1: field 'score'" },
        { "games-service.json", "{ \"format\": 1,\n  \"achievements\": {\n    \"a\": { \"percent\": 140 } } }", "achievement 'a': field 'percent'" },
        { "games-service.json", "{ \"format\": 1,\n\n  \"player\": \"\" }", "field 'player'" },
        { "trials.json", "{ \"format\": 1, \"daily\": {},\n  \"segments\": {\n    \"level0\": [ 1200, \"fast\" ] } }", "segments 'level0' holds something other than a time" },
        { "trials.json", "{ \"format\": 1, \"daily\": {\n  \"2026-12-24\": { \"seed\": 3,\n    \"ms\": 0 } } }", "daily '2026-12-24' has the time 0" },
        { "account.json", "{ \"format\": 1, \"server\": \"https://r.example.org\",\n  \"id\": \"p1\", \"name\": \"Ann\",\n  \"token\": 12345 }", "field 'token' must be a text" },
        { "uploads.json", "{ \"format\": 1, \"runs\": [\n  { \"level\": \"level0\", \"file\": \"a.qvreplay\", \"state\": \"queued\",\n    \"timeMs\": -1 } ] }", "run 1: field 'timeMs'" },
        { "uploads.json", "{ \"format\": 1,\n  \"runs\": [\n    7 ] }", "run 1 must be an object" },
    };

    /// <summary>
    /// The results are dropped, since only the exception matters. A name not listed goes to the
    /// upload queue's reader, so a new file needs its own case or it is tested against the wrong
    /// format.
    /// </summary>
    private static void Read(string file, byte[] bytes)
    {
        switch (file)
        {
            case "games-service.json": GamesRecord.Read(bytes); break;
            case "trials.json": TrialRecords.Parse(bytes); break;
            case "account.json": RecordsAccount.Read(bytes); break;
            default: UploadQueueFile.Read(bytes); break;
        }
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_refuses_the_file_naming_its_line_and_field(string file, string json, string names)
    {
        var ex = Assert.Throws<InvalidDataException>(() => Read(file, Encoding.UTF8.GetBytes(json)));
        Assert.StartsWith($"{file} line 3: {names}", ex.Message);
    }

    [Theory]
    [InlineData("games-service.json")]
    [InlineData("trials.json")]
    [InlineData("account.json")]
    [InlineData("uploads.json")]
    public void Damage_of_any_kind_is_refused_the_same_way(string file)
    {
        // In order: an empty file, a root that is no object, a field given twice, a text cut off,
        // and bytes that are not UTF-8.
        foreach (var damaged in new[] { "", "[1]", "{ \"format\": 1,\n\n  \"format\": 1 }", "{ \"format\": ", "\u00ff\u00fe" })
        {
            // Encoding the last text would give valid UTF-8 (C3 BF C3 BE), so it only marks the
            // case and is swapped for raw bytes; 0xFF can't occur in UTF-8.
            var bytes = damaged == "\u00ff\u00fe" ? new byte[] { 0xff, 0xfe, 0x7b } : Encoding.UTF8.GetBytes(damaged);
            var ex = Assert.Throws<InvalidDataException>(() => Read(file, bytes));
            Assert.StartsWith(file, ex.Message);
        }
    }

    [Fact]
    public void The_token_of_an_account_never_shows_in_a_message_about_its_file()
    {
        const string token = "s3cr3t-token-value";
        // Format 2 is what gets refused, and the token sits on the same line, so a message that
        // quoted the line would show it.
        var json = "{ \"format\": 2, \"server\": \"https://r.example.org\", \"id\": \"p1\", \"name\": \"Ann\", \"token\": \"" + token + "\" }";
        var ex = Assert.Throws<InvalidDataException>(() => RecordsAccount.Read(Encoding.UTF8.GetBytes(json)));
        Assert.DoesNotContain(token, ex.Message);
        // Without this, the check above could pass on a refusal for some other reason.
        Assert.StartsWith("account.json line 1: field 'format'", ex.Message);
    }
}
