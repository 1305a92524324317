namespace GyrodialApp;

/// <summary>
/// A named text the service can replace (the agreement, the policy): a downloaded copy under
/// "res/" with its description in ".info", else the packaged text.
/// </summary>
public class GRes
{
    public const string DIRECTORY = "res";

    public string name;

    /// <summary>Time stamp of the downloaded copy; empty when there is none or the packaged text is in use.</summary>
    public string time = "";

    public GRes(string name)
    {
        this.name = name;
        Load();
    }

    string TextPath => FileUtils.GetWritablePath(DIRECTORY + "/" + name);

    /// <summary>The downloaded text; else the packaged text resource <paramref name="local"/>; else the empty text.</summary>
    public string GetString(string local)
    {
        string text = FileUtils.GetStringFromFile(TextPath);
        if (text.Length > 0)
            return text;
        string? packaged = Resources.LoadText(local);
        if (packaged == null)
            return "";
        time = "";
        return packaged;
    }

    /// <summary>
    /// Takes the service's "resource" reply for this name. A missing or empty "res" means the
    /// copy is current; a "res" that is not Base64 changes nothing.
    /// </summary>
    public void OnResp(JsonValue json)
    {
        if (GJson.GetString(json, "name", "") != name)
            return;
        string res = GJson.GetString(json, "res", "");
        if (res.Length == 0)
            return;
        byte[] content;
        try
        {
            content = Convert.FromBase64String(res.Replace("\\", ""));
        }
        catch (FormatException e)
        {
            Log.Warning("resource " + name + ": " + e.Message);
            Log.Warning(e.StackTrace ?? "");
            return;
        }
        JsonValue info = json.Clone();
        info.Remove("res");
        // The text goes first: should its description then fail, the old time stamp stays and the
        // next check fetches the text again, instead of an old text looking current for good.
        if (!AtomicFile.Write(TextPath, content) || !AtomicFile.WriteText(TextPath + ".info", info.ToString()))
            return;
        Load();
    }

    bool Load()
    {
        string path = TextPath;
        if (!File.Exists(path))
            return false;
        JsonValue? info = JsonValue.Parse(FileUtils.GetStringFromFile(path + ".info"));
        if (info == null)
            return false;
        time = GJson.GetString(info, "time", "");
        return true;
    }
}
