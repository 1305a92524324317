using System.Diagnostics;
using Gyrodial.Tests.Support;

namespace Gyrodial.Tests.ui.http;

/// <summary>
/// A fresh application start with the network on, the product's identity and the UI system
/// in place; <see cref="Until"/> runs frames while transfers finish on other threads.
/// </summary>
public abstract class NetTest : AppTest
{
    readonly string _oldRoot = GApp.SERVER_ROOT;

    protected NetTest()
    {
        Network.Override = true;
        ServerAddress.Reset();
        ResSystem.Reset();
        Envelope.SignTemplate = Envelope.DEFAULT_TEMPLATE;
        _ = UISystem.instance;
        Game.UpdateAppInfo();
    }

    /// <summary>Points the client at <paramref name="root"/>.</summary>
    protected static void UseServer(string root) => GApp.SetServerRoot(root);

    /// <summary>Steps frames until <paramref name="done"/> holds (at most 20 s); true when it did.</summary>
    protected static bool Until(Func<bool> done, double seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
                return false;
            Thread.Sleep(2);
            Engine.Current.Step();
        }
        return true;
    }

    protected List<string> NetLog => Host.Logged.Where(l => l.StartsWith("network", StringComparison.Ordinal)).ToList();

    public override void Dispose()
    {
        Network.Override = null;
        HttpTransport.Timeout = TimeSpan.FromSeconds(10);
        ServerAddress.Reset();
        ResSystem.Reset();
        Envelope.SignTemplate = Envelope.DEFAULT_TEMPLATE;
        GApp.SERVER_ROOT = _oldRoot;
        GApp.ResetIdentity();
        base.Dispose();
    }
}
