/*
 * Exercises rank queries and score submission through OnlineServicesManager against the
 * file-backed local database. The start helper signs in, writes leaderboard.json when entries are
 * given, then creates the manager, so each test begins from a known board. Answers arrive through
 * callbacks while frames are stepped, so the helpers hold them in nullable variables where null
 * means no answer yet. A test that restarts disposes the old host first, and the board file
 * outlives it unless the test deletes it.
 */
using System.Text.Json.Nodes;
using Vantorra.Data.External;
using Vantorra.Engine;
using Vantorra.Engine.Hosting;
using Vantorra.External;
using Vantorra.Game.Managers;
using Vantorra.Game.Tests.Data;

namespace Vantorra.Game.Tests.External;

/// <summary>The season leaderboard through the online-services manager, on the local back end.</summary>
public sealed class LeaderboardTests : IDisposable
{
    private readonly SaveFolder folder = new SaveFolder();
    private HeadlessHost? host;
    private OnlineServices services = null!;
    private OnlineServicesManager manager = null!;

    public void Dispose()
    {
        // The host goes before the folder, so that nothing is still running on those files when
        // they are deleted.
        host?.Dispose();
        GameStatics.ResetForTests();
        folder.Dispose();
    }

    private string boardFile => folder.File("leaderboard.json");

    private LocalTreeDatabase database => (LocalTreeDatabase)services.Database;

    /// <summary>
    /// Read from the current services each time, so after a restart it gives the id of the new
    /// sign-in.
    /// </summary>
    private string me => services.Platform.PlayerId!;

    /// <summary>Starts the back end on a board of (id, score) entries; "me" stands for the signed-in player.</summary>
    private void start(IEnumerable<(string id, int score)>? entries = null, bool signedIn = true, bool online = true)
    {
        // The order matters: signing in yields the player id that replaces "me" in the entries,
        // and the board has to be on disk before the manager starts the back end. Without entries
        // an existing file is left as it is, which is how a test restarts on a board it has
        // edited.
        GameStatics.ResetForTests();
        host = new HeadlessHost(new RuntimeOptions { DataFolder = folder.Path, DeviceId = "d", SystemLanguage = "en", LogToConsole = false });
        // With no seeded players, the field consists only of what the test writes.
        services = OnlineServices.Local(host.Runtime, new OnlineSettings { SignIn = signedIn, SeededPlayers = 0 });
        bool? signIn = null;
        services.Platform.SignIn(ok => signIn = ok);
        host.StepUntil(() => signIn != null, 10);
        // A sign-in that gave no answer within the 10 frames is still null and counts as not
        // signed in.
        GameMaster.gamesServiceLoginSucceeded = signIn == true;
        GameMaster.gamesServicePlayerId = services.Platform.PlayerId;
        GameMaster.onlineMode = online;
        if (entries != null)
        {
            var season = new JsonObject();
            foreach (var (id, score) in entries)
            {
                string key = id == "me" ? me : id;
                season[key] = JsonNode.Parse(new LeaderboardEntry(key, score, 100f).ToJson());
            }

            File.WriteAllText(boardFile, new JsonObject { ["leaderboard"] = new JsonObject { ["season2"] = season } }.ToJsonString());
        }

        bool? ready = null;
        manager = OnlineServicesManager.Create(services);
        // The callback is attached after Create but before a frame is stepped, so this relies on
        // the answer coming in a later frame.
        manager.completedInitializeOnlineServicesCallback += ok => ready = ok;
        host.StepUntil(() => ready != null, 10);
        Assert.True(ready, "the local back end did not start");
    }

    /// <summary>
    /// Returns null when no answer came within 600 frames, which differs from each of the manager's
    /// own answers, -1 and -2 included.
    /// </summary>
    private (int rank, float percent)? rank()
    {
        (int, float)? answer = null;
        manager.GetUserRank(2, (r, p) => answer = (r, p));
        host!.StepUntil(() => answer != null, 600);
        return answer;
    }

    /// <summary>
    /// Reads the entry from the file and not from memory, so it shows what was really saved.
    /// </summary>
    private string stored() => JsonNode.Parse(File.ReadAllText(boardFile))!["leaderboard"]!["season2"]![me]!.ToJsonString();

    /// <summary>
    /// Scores rise by one from first: rivals(3, 1) gives 1, 2 and 3.
    /// </summary>
    private static IEnumerable<(string, int)> rivals(int count, int first = 0)
    {
        for (int i = 0; i < count; i++)
            yield return ("rival-" + i.ToString("000"), first + i);
    }

    [Fact]
    public void Ranks_count_the_field_at_or_above_the_player()
    {
        // 197 rivals below, 2 above: the 3rd of 200, within the best 1.5 %.
        start(rivals(197).Concat(new[] { ("top-1", 600), ("top-2", 500), ("me", 300) }));
        Assert.Equal((3, 1.5f), rank());
        Assert.Equal(300, manager.userLastScore);

        // The only entry is the player's.
        host!.Dispose();
        File.Delete(boardFile);
        start(new[] { ("me", 4) });
        Assert.Equal((1, 100f), rank());

        // No entry: -1, and the score stays unknown.
        host!.Dispose();
        File.Delete(boardFile);
        start(rivals(5, 1));
        Assert.Equal((-1, 0f), rank());
        Assert.Equal(0, manager.userLastScore);
    }

    [Fact]
    public void An_unreadable_entry_is_left_out_instead_of_breaking_every_rank()
    {
        start(rivals(3, 1).Concat(new[] { ("me", 10) }));
        // A broken child written behind the back end's back (it would never take one itself).
        host!.Dispose();
        var board = JsonNode.Parse(File.ReadAllText(boardFile))!;
        // One entry has text for its score and the other is an array instead of an object, so both
        // a bad member and a bad shape are covered.
        board["leaderboard"]!["season2"]!["broken"] = JsonNode.Parse("{\"userId\":\"broken\",\"score\":\"lots\"}");
        board["leaderboard"]!["season2"]!["worse"] = JsonNode.Parse("[1,2]");
        File.WriteAllText(boardFile, board.ToJsonString());
        // Kept before the restart, because afterwards the property already answers from the new
        // services.
        string playerId = me;
        start();
        Assert.Equal(playerId, me); // the same player on the same machine
        // Three rivals and the player make four valid entries, and 1 of 4 is 25 %. Had the two
        // broken ones been counted, it would be 1 of 6, about 16.7 %.
        Assert.Equal((1, 25f), rank());
        Assert.True(host!.Runtime.Logger.Contains("left out of the ranks"));
    }

    [Fact]
    public void Rank_failures_all_answer_minus_two_exactly_once()
    {
        start(new[] { ("me", 3) }, online: false);
        Assert.Equal((-2, 0f), rank());

        host!.Dispose();
        start(rivals(3), signedIn: false);
        Assert.Equal((-2, 0f), rank());

        host!.Dispose();
        start(new[] { ("me", 3) });
        database.Fault = TreeFault.Error;
        Assert.Equal((-2, 0f), rank());

        // No answer: the query gives up after 4 s of unscaled time, and stays given up.
        database.Fault = TreeFault.NoAnswer;
        int calls = 0;
        manager.GetUserRank(2, (r, p) =>
        {
            calls++;
            Assert.Equal((-2, 0f), (r, p));
        });
        // Stops at 3.5 s, short of the limit, when the query must still be open. One more second
        // passes it, and five more show that no second answer follows.
        host!.StepSeconds(3.5);
        Assert.Equal(0, calls);
        Assert.True(manager.isGettingUserRank);
        host.StepSeconds(1);
        Assert.Equal(1, calls);
        Assert.False(manager.isGettingUserRank);
        host.StepSeconds(5);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_second_rank_query_while_one_runs_gets_no_answer_and_the_first_still_does()
    {
        start(new[] { ("me", 3), ("rival", 9) });
        var answers = new List<string>();
        manager.GetUserRank(2, (r, _) => answers.Add("first " + r));
        manager.GetUserRank(2, (r, _) => answers.Add("second " + r));
        host!.Step(10);
        // The rival's 9 beats the player's 3, hence rank 2. The second callback is dropped without
        // being called, so a caller must not wait for it while isGettingUserRank is true.
        Assert.Equal(new[] { "first 2" }, answers);
    }

    [Fact]
    public void A_result_replaces_the_entry_only_when_it_beats_the_stored_score()
    {
        start(new[] { ("me", 12), ("rival", 20) });
        // Asking for the rank first also loads the stored 12 into userLastScore, so the
        // submissions below have a known score to beat.
        Assert.Equal((2, 100f), rank());

        GameMaster.levelPlayTime = 321f;
        manager.SubmitScore(12, 2, GameMaster.levelPlayTime);
        host!.Step(10);
        // An equal score does not replace the entry: the play time is still the stored 100 and not
        // the submitted 321.
        Assert.Equal("{\"userId\":\"" + me + "\",\"score\":12,\"playTime\":100}", stored());

        manager.SubmitScore(13, 2, GameMaster.levelPlayTime);
        host.Step(10);
        Assert.Equal(13, manager.userLastScore);
        Assert.Equal("{\"userId\":\"" + me + "\",\"score\":13,\"playTime\":321}", stored());
        // 13 is still below the rival's 20, so the player stays second of two, which is 100 %.
        Assert.Equal((2, 100f), rank());

        // A lower result is dropped before it is sent.
        manager.SubmitScore(5, 2, 1f);
        // Checked without stepping a frame, since a submission that had started would already show
        // in this flag.
        Assert.False(manager.isSubmittingScore);
    }

    [Fact]
    public void The_back_end_takes_an_entry_only_from_its_own_signed_in_player()
    {
        start(new[] { ("rival", 20) });
        var session = services.Platform.Session!;
        bool? taken = null;
        void write(string path, string json, OnlineSession s)
        {
            // Cleared before each write, so that the answer to the previous case cannot be taken
            // for this one.
            taken = null;
            database.SetRawJson(path, json, s, ok => taken = ok);
            host!.StepUntil(() => taken != null, 10);
        }

        string entryOf(string id, int score) => new LeaderboardEntry(id, score, 1f).ToJson();
        // The first case is the only one to be accepted, and the others each break a rule about
        // the path, the session or the entry's content. The what text names the case in a failure
        // message.
        var cases = new (string what, string path, string json, OnlineSession session, bool taken)[]
        {
            ("its own entry", "leaderboard/season2/" + me, entryOf(me, 7), session, true),
            ("another player's entry", "leaderboard/season2/rival", entryOf("rival", 99), session, false),
            ("its entry under another id", "leaderboard/season2/rival", entryOf(me, 99), session, false),
            ("a made-up session", "leaderboard/season2/" + me, entryOf(me, 99), new OnlineSession(me, "00"), false),
            ("a session named for another player", "leaderboard/season2/rival", entryOf("rival", 99), session with { PlayerId = "rival" }, false),
            ("outside the leaderboard", "players/" + me, entryOf(me, 99), session, false),
            ("a negative score", "leaderboard/season2/" + me, entryOf(me, -3), session, false),
            ("extra members", "leaderboard/season2/" + me, "{\"userId\":\"" + me + "\",\"score\":9,\"playTime\":1,\"admin\":true}", session, false),
            ("not JSON", "leaderboard/season2/" + me, "score=99", session, false),
            ("a path with a dot", "leaderboard/season2/" + me + ".x", entryOf(me, 99), session, false),
        };
        foreach (var c in cases)
        {
            write(c.path, c.json, c.session);
            // Comparing bool? with bool also fails when no answer came, as null equals neither
            // true nor false.
            Assert.True(taken == c.taken, c.what);
        }

        // A refusal must also leave the data alone: the rival keeps 20, and the player keeps the 7
        // from the one accepted write.
        var board = JsonNode.Parse(File.ReadAllText(boardFile))!["leaderboard"]!["season2"]!;
        Assert.Equal(20, (int)board["rival"]!["score"]!);
        Assert.Equal(7, (int)board[me]!["score"]!);
    }

    [Fact]
    public void A_new_board_starts_with_the_same_made_up_rivals_on_every_machine()
    {
        GameStatics.ResetForTests();
        host = new HeadlessHost(new RuntimeOptions { DataFolder = folder.Path, DeviceId = "d", SystemLanguage = "en", LogToConsole = false });
        // Default settings are used here, without the manager or the start helper, so the database
        // fills its new board by itself.
        var db = new LocalTreeDatabase(host.Runtime, new OnlineSettings(), new LocalSessionAuthority());
        bool? ok = null;
        db.Init(r => ok = r);
        host.StepUntil(() => ok != null, 10);
        Assert.True(ok);
        var season = JsonNode.Parse(File.ReadAllText(boardFile))!["leaderboard"]!["season2"]!.AsObject();
        Assert.Equal(24, season.Count);
        string first = File.ReadAllText(boardFile);
        // With the file gone, the second database has to make its board anew instead of loading
        // the first one.
        File.Delete(boardFile);
        var again = new LocalTreeDatabase(host.Runtime, new OnlineSettings(), new LocalSessionAuthority());
        again.Init(r => ok = r);
        // ok is still true from the first start, so it cannot serve as a signal, and a fixed two
        // frames are stepped instead.
        host.Step(2);
        // Whole files are compared, so ids, scores, play times and their order must all come out
        // the same.
        Assert.Equal(first, File.ReadAllText(boardFile));
    }
}
