namespace GyrodialApp;

/// <summary>
/// The script the faces are written in: the interface's. Ring texts hold each item once, in
/// simplified characters ("word"), with the traditional form beside it ("tw") where the two differ;
/// packaged face pictures baked in traditional characters carry <see cref="TraditionalSuffix"/>.
/// </summary>
public static class FaceScript
{
    public const string TraditionalSuffix = "_TW";

    /// <summary>Set by the bake step to render one script whatever the interface; null follows the interface.</summary>
    public static bool? Override { get; set; }

    public static bool Traditional => Override ?? Global.GetMember<LangManager>()?.GetLang() == Lang.TraditionalChinese;

    /// <summary>An item's text in the faces' script: its traditional form where it has one.</summary>
    public static string Word(JsonValue item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (Traditional && item["tw"] is { IsString: true } tw && tw.AsString.Length > 0) return tw.AsString;
        return item["word"] is { IsString: true } w ? w.AsString : "";
    }

    /// <summary>The packaged face picture for the script: "Items/Default_TW" when traditional and baked, else "Items/Default".</summary>
    public static string Picture(string res)
    {
        string path = "Items/" + res;
        return Traditional && Resources.Exists(path + TraditionalSuffix) ? path + TraditionalSuffix : path;
    }
}
