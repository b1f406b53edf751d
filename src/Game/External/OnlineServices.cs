using Vantorra.Engine;

namespace Vantorra.External;

/// <summary>The online services of one launch, behind their interfaces: the games platform, the back end's tree, analytics and crash reports.</summary>
public sealed class OnlineServices
{
    public OnlineServices(IGamesPlatform platform, ITreeDatabase database, IAnalytics analytics, ICrashReporter crashReporter)
    {
        Platform = platform ?? throw new ArgumentNullException(nameof(platform));
        Database = database ?? throw new ArgumentNullException(nameof(database));
        Analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        CrashReporter = crashReporter ?? throw new ArgumentNullException(nameof(crashReporter));
    }

    public IGamesPlatform Platform { get; }
    public ITreeDatabase Database { get; }
    public IAnalytics Analytics { get; }
    public ICrashReporter CrashReporter { get; }

    /// <summary>The stand-ins that work on this machine without a network: a local sign-in, cloud folder and leaderboard file.</summary>
    public static OnlineServices Local(Runtime runtime, OnlineSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        settings ??= new OnlineSettings();
        var authority = new LocalSessionAuthority();
        return new OnlineServices(
            new LocalGamesPlatform(runtime, settings, authority),
            new LocalTreeDatabase(runtime, settings, authority),
            new LocalAnalytics(runtime),
            new LocalCrashReporter(runtime));
    }
}
