namespace GyrodialApp;

/// <summary>Entry points the rest of the application calls; each family of them lives in its own file.</summary>
public static partial class GFunc
{
    const string ExitTextPhone = "如果只是暂时隐藏，\n可以点击手机的Home键\n(底部中间功能键)，\n如果要完全退出应用，\n点击【确定】。";
    const string ExitTextWindows = "点击【确定】退出应用";

    /// <summary>The exit confirmation: confirming asks the host to end the application; cancelling only closes.</summary>
    public static void ExitApp()
    {
        var panel = UIManager.ShowPanel<ConfirmPanel>();
        if (panel == null) return;
        panel.SetText(Global.Lang(GApp.PLATFORM == "Windows" ? ExitTextWindows : ExitTextPhone));
        panel.SetOK("", () => PlatformUtils.CommC2PInt("exit_app", 0, "exit"));
    }
}
