using System.Collections;
using System.Globalization;
using Vantorra.Core.Utility;
using Vantorra.Data.External;
using Vantorra.Engine.Diagnostics;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;
using Vantorra.External;

namespace Vantorra.Game.Managers;

/// <summary>
/// The game's link to its back end for the whole launch: it checks the back end once, reports that to the start-up
/// gate, sends the load-failure event, posts survival results to the season leaderboard and answers rank queries.
/// One submission and one rank query run at a time, each given up after <see cref="timeoutSeconds"/> of unscaled time;
/// a late answer changes nothing.
/// </summary>
public class OnlineServicesManager : Singleton<OnlineServicesManager>
{
    /// <summary>How long a submission or a rank query waits for the back end.</summary>
    public const float timeoutSeconds = 4f;

    /// <summary>The analytics event sent once when the local stores failed to load.</summary>
    public const string invalidLoadEvent = "InvalidLoad";

    /// <summary>Rank answers: the query failed (offline, not signed in, error, time-out) or the player has no entry.</summary>
    public const int rankFailed = -2, rankNoEntry = -1;

    /// <summary>Raised when the start-up initialisation has finished, with whether the back end can be used.</summary>
    public event Action<bool>? completedInitializeOnlineServicesCallback;

    public bool onlineServicesInitialized { get; private set; }

    /// <summary>The player's last known leaderboard score (0 at every launch; raised by rank answers and completed writes).</summary>
    public int userLastScore { get; private set; }

    public bool isSubmittingScore { get; private set; }
    public bool isGettingUserRank { get; private set; }

    /// <summary>The services in use; set before the manager starts (the game manager's by default).</summary>
    public OnlineServices? services;

    private bool initialising;
    private int rankQuery;
    private int submission;

    /// <summary>Makes the manager on its own object that survives scene loads, or returns the one there is.</summary>
    public static OnlineServicesManager Create(OnlineServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        if (instance is { } existing)
            return existing;
        var go = new GameObject(nameof(OnlineServicesManager), active: false);
        var manager = go.AddComponent<OnlineServicesManager>();
        manager.services = services;
        go.SetActive(true);
        return manager;
    }

    protected override void Awake()
    {
        base.Awake();
        if (IsDestroyed || !ReferenceEquals(instance, this))
            return;
        DontDestroyOnLoad(GameObject);
        services ??= GameManager.instance?.onlineServices;
        if (GameMaster.initalizeGame)
            InitializeOnlineServices();
    }

    /// <summary>Checks the back end once per launch and reports to the start-up gate while it is still waiting.</summary>
    public void InitializeOnlineServices()
    {
        if (onlineServicesInitialized || initialising)
        {
            if (onlineServicesInitialized && GameMaster.initalizeGame)
                completedInitializeOnlineServicesCallback?.Invoke(true);
            return;
        }

        if (services == null)
        {
            Log.Error("Online services: none are set up; the leaderboard stays off for this launch.");
            GameObject.Runtime.MainThread.Post(() => completed(false));
            return;
        }

        initialising = true;
        services.Database.Init(available =>
        {
            initialising = false;
            if (!available)
            {
                Log.Error("Online services: the back end is not available; the leaderboard stays off for this launch.");
            }
            else
            {
                services.CrashReporter.ReportUncaughtExceptionsAsFatal();
                onlineServicesInitialized = true;
                ToastLoadExceptionLog();
            }

            completed(available);
        });
    }

    private void completed(bool available)
    {
        if (GameMaster.initalizeGame)
            completedInitializeOnlineServicesCallback?.Invoke(available);
    }

    /// <summary>
    /// When the stores failed to load, sends the fixed event with a short category (which stores, which kind of
    /// failure); the failure's text and call trace stay on this machine.
    /// </summary>
    public void ToastLoadExceptionLog()
    {
        if (GameMaster.validLoad || services == null)
            return;
        services.Analytics.LogEvent(invalidLoadEvent, GameManager.instance?.LoadFailureCategory() ?? "unknown");
    }

    private static string seasonPath(int season) => LocalTreeDatabase.LEADERBOARD_ROOT + "/" + LocalTreeDatabase.SEASON_PREFIX + season.ToString(CultureInfo.InvariantCulture);

    private bool canReach => onlineServicesInitialized && services != null && GameMaster.onlineMode && GameMaster.gamesServiceLoginSucceeded
                             && services.Platform.Session != null && !string.IsNullOrEmpty(GameMaster.gamesServicePlayerId);

    /// <summary>
    /// The player's season rank: the callback gets (rank, percent of the field at or above the player) exactly once;
    /// (-1, 0) without an entry, (-2, 0) on any failure. A call while a query runs is ignored.
    /// </summary>
    public void GetUserRank(int season, Action<int, float> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (isGettingUserRank)
            return;
        if (!canReach)
        {
            callback(rankFailed, 0f);
            return;
        }

        StartRoutine(coGetUserRank(season, callback));
    }

    private IEnumerator coGetUserRank(int season, Action<int, float> callback)
    {
        isGettingUserRank = true;
        int query = ++rankQuery;
        bool finished = false;
        string playerId = GameMaster.gamesServicePlayerId!;
        services!.Database.GetRank(seasonPath(season), "score", playerId, (ok, answer) =>
        {
            if (finished || query != rankQuery)
                return;
            finished = true;
            isGettingUserRank = false;
            if (!ok)
            {
                callback(rankFailed, 0f);
                return;
            }

            if (answer.Rank <= 0 || answer.Count <= 0 || !LeaderboardEntry.TryParse(answer.ChildJson, out var own))
            {
                callback(rankNoEntry, 0f);
                return;
            }

            userLastScore = own.score;
            callback(answer.Rank, answer.Rank * 100f / answer.Count);
        });

        float waited = 0f;
        while (!finished)
        {
            yield return null;
            waited += Time.UnscaledDeltaTime;
            if (!finished && waited >= timeoutSeconds)
            {
                finished = true;
                isGettingUserRank = false;
                Log.Warning("Online services: the rank query timed out.");
                callback(rankFailed, 0f);
            }
        }
    }

    /// <summary>
    /// Posts a result: when it beats the stored score, the player's entry is replaced with it. Nothing is reported
    /// back; a submission while one runs, offline or without a sign-in is dropped.
    /// </summary>
    public void SubmitScore(int score, int season, float playTime)
    {
        if (isSubmittingScore || !onlineServicesInitialized)
            return;
        if (!canReach || score <= userLastScore)
            return;
        StartRoutine(coSubmitScore(score, season, playTime));
    }

    private IEnumerator coSubmitScore(int score, int season, float playTime)
    {
        isSubmittingScore = true;
        int attempt = ++submission;
        bool finished = false;
        var session = services!.Platform.Session!;
        string entryPath = seasonPath(season) + "/" + session.PlayerId;
        services.Database.GetValue(entryPath + "/score", (ok, stored) =>
        {
            if (finished || attempt != submission)
                return;
            finished = true;
            isSubmittingScore = false;
            if (!ok)
                return;
            int storedScore = stored != null && int.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) ? s : -1;
            if (storedScore >= score)
                return;
            var entry = new LeaderboardEntry(session.PlayerId, score, playTime);
            services.Database.SetRawJson(entryPath, entry.ToJson(), session, written =>
            {
                if (written)
                    userLastScore = score;
                else
                    Log.Warning("Online services: the leaderboard did not take the result.");
            });
        });

        float waited = 0f;
        while (!finished)
        {
            yield return null;
            waited += Time.UnscaledDeltaTime;
            if (!finished && waited >= timeoutSeconds)
            {
                finished = true;
                isSubmittingScore = false;
                Log.Warning("Online services: the result was not posted: the leaderboard did not answer.");
            }
        }
    }
}
