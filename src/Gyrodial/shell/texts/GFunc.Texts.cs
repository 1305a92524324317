namespace GyrodialApp;

/// <summary>The legal and help texts.</summary>
public static partial class GFunc
{
    /// <summary>Opens a <see cref="WebTextPanel"/> for the text of <paramref name="type"/> from the allowed sources.</summary>
    public static void ShowWebText(string caption, string type, LoadTextMethod method) =>
        UIManager.ShowPanel<WebTextPanel>()?.SetItem(caption, type, method);

    /// <summary>
    /// Opens a <see cref="ContentPanel"/> with the packaged text <paramref name="asset"/> in the current
    /// language: the word tables name each language's copy ("Texts/rule" → "Texts/rule_en").
    /// </summary>
    public static void ShowContent(string asset) => UIManager.ShowPanel<ContentPanel>()?.SetTextAsset(Global.Lang(asset));

    public static void ShowString(string text) => UIManager.ShowPanel<ContentPanel>()?.SetText(text);

    /// <summary>What the application asks the system for, and why.</summary>
    public static void ShowPermission() => ShowContent(Global.Lang(TextNames.PERMISSION));

    public static void ShowPrivacyPolicy() => ShowWebText("隐私政策", TextNames.PRIVACY, LoadTextMethod.FILE | LoadTextMethod.WEB);

    public static void ShowUserAgreement() => ShowWebText("用户协议", TextNames.AGREEMENT, LoadTextMethod.FILE | LoadTextMethod.WEB);

    public static void ShowPersonInfoList() => ShowWebText("个人信息收集清单", TextNames.PERSON_INFO_LIST, LoadTextMethod.WEB);

    public static void ShowThirdShareList() => ShowWebText("第三方信息共享清单", TextNames.THIRD_SHARE_LIST, LoadTextMethod.WEB);

    /// <summary>The privacy policy as packaged with this version (no download).</summary>
    public static void ShowPackagedPrivacy() => ShowContent(TextNames.PACKAGED_PRIVACY);

    /// <summary>The subscription policy: nothing is sold.</summary>
    public static void ShowSubscribePolicy() => ShowContent(TextNames.SUBSCRIBE_POLICY);

    /// <summary>The rules for posting in the community.</summary>
    public static void ShowPostRules() => ShowContent(TextNames.RULE);

    public static void ShowContact() => UIManager.ShowPanel("ContactPanel");
}
