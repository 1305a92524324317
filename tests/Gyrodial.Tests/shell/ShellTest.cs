using System.Diagnostics;
using Gyrodial.Tests.ui.http;

namespace Gyrodial.Tests.shell;

/// <summary>
/// The shell against a real server: frames run in step with the clock, so the splash's own
/// seconds and the server's delays are the same seconds.
/// </summary>
public abstract class ShellTest : NetTest
{
    protected ShellTest()
    {
        LaunchSceneTemplate.Register();
        SplashSceneTemplate.Register();
        UniversalScreen.SCHEME_INFO = "";
    }

    protected static Option Option => Global.GetMember<Option>()!;

    /// <summary>Consent given at an earlier start, to the texts of that moment.</summary>
    protected static void AcceptedEarlier()
    {
        string now = ConsentTimes.ToRecord("");
        Option.AgreementTime.Write(new GString(now));
        Option.PolicyTime.Write(new GString(now));
        Option.AgreePrivacy.Write(true, flush: true);
    }

    /// <summary>Runs frames no faster than the clock until <paramref name="done"/> holds; false after <paramref name="seconds"/>.</summary>
    protected static bool RealTime(Func<bool> done, double seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        double simulated = 0;
        float step = Engine.Current.Headless!.Step;
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
                return false;
            while (clock.Elapsed.TotalSeconds < simulated)
                Thread.Sleep(1);
            Engine.Current.Step();
            simulated += step;
        }
        return true;
    }

    /// <summary>The host commands of the move to the launch scene, in the order they were sent.</summary>
    protected List<(string cmd, string json)> AdCommands =>
        Host.Commands.Where(c => c.cmd is "init_ads" or "create_banner").Select(c => (c.cmd, c.json)).ToList();

    protected bool Went => Host.Commands.Any(c => c.cmd == "create_banner");

    protected static T? OpenPanel<T>() where T : BasePanel =>
        BasePanel.stackPanels.FirstOrDefault(p => !p.IsDestroyed) as T;

    public override void Dispose()
    {
        UniversalScreen.SCHEME_INFO = "";
        base.Dispose();
    }
}
