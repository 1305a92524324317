namespace GyrodialApp;

/// <summary>A share as the look-up reply describes it: kind, name and download address.</summary>
public sealed record SharedItem(ShareKind Kind, string Name, string Address, IReadOnlyDictionary<string, string> Params)
{
    /// <summary>The caption the share panel shows: the kind, then the name large and bold.</summary>
    public string Caption => GDebug.Format("{0}\r\n<size=64><b>{1}</b></size>", Global.Lang(Kind.Name), RichTextEscape.Escape(Name));

    /// <summary>
    /// The first item of a look-up reply ("root", "items": [{"name" (Base64), "path", "comment"}]);
    /// none when the reply holds no items.
    /// </summary>
    public static SharedItem? FromReply(JsonValue? reply)
    {
        if (reply?["items"] is not { IsArray: true } items || items.Items.Count == 0) return null;
        var first = items.Items[0];
        var props = ShareLink.ExtractParams(GJson.GetString(first, "comment", ""));
        return new SharedItem(
            ShareKind.FromType(props.GetValueOrDefault("T")),
            GJson.FromBase64(first, "name", ""),
            ShareLink.DownloadAddress(GJson.GetString(reply, "root", ""), GJson.GetString(first, "path", "")),
            props);
    }

    /// <summary>
    /// Compresses <paramref name="content"/> into the share format and has the host upload it under
    /// <paramref name="key"/>. Only the host's explicit 0 counts as uploaded: a host that does not know the
    /// command answers the default, which must not pass for success.
    /// </summary>
    public static bool Upload(string key, string content)
    {
        var file = GZip.CompressToFile(content);
        if (string.IsNullOrEmpty(file)) return false;
        var args = JsonValue.NewObject().Set("name", key).Set("file", file);
        return PlatformUtils.CommC2PInt("oss_put_object", -1, args.ToString()) == 0;
    }
}
