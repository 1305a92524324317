namespace GyrodialApp;

/// <summary>Entry points the rest of the application calls; each family of them lives in its own file.</summary>
public static partial class GFunc
{
    const string ExitTextPhone = "如果只是暂时隐藏，\n可以点击手机的Home键\n(底部中间功能键)，\n如果要完全退出应用，\n点击【确定】。";
    const string ExitTextWindows = "点击【确定】退出应用";
    const string ExitTextDesktop = "如果只是暂时不用，\n可以把窗口最小化；\n要完全退出应用，\n点击【确定】\n(关闭窗口或按Alt+F4也可以)。";

    /// <summary>The exit confirmation: confirming asks the host to end the application; cancelling only closes.</summary>
    public static void ExitApp()
    {
        var panel = UIManager.ShowPanel<ConfirmPanel>();
        if (panel == null) return;
        panel.SetText(Global.Lang(ExitText(Application.Platform)));
        panel.SetOK("", () => PlatformUtils.CommC2PInt("exit_app", 0, "exit"));
    }

    /// <summary>A phone hides an application with its Home key; a desktop minimises or closes the window.</summary>
    public static string ExitText(string platform) => platform switch
    {
        "Android" or "iOS" => ExitTextPhone,
        "Windows" => ExitTextWindows,
        _ => ExitTextDesktop,
    };
}
