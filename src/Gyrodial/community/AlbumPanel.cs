namespace GyrodialApp;

/// <summary>
/// The application's own chooser of the pictures folder, for a desktop without a file chooser
/// (the host's "show_album"): the PNG and JPEG files of the folder, newest first; a tap answers
/// "resp_pick_album" as the host would.
/// </summary>
public class AlbumPanel : BasePanel
{
    public const string SHOW_ALBUM = "show_album";
    public const int MaxFiles = 200;

    public SceneObject? listParent;
    public SceneObject? rowTemplate;
    public Text? textFolder;

    /// <summary>The pictures of <paramref name="folder"/> that may be posted, newest first.</summary>
    public static List<string> Pictures(string folder)
    {
        try
        {
            return Directory.EnumerateFiles(folder)
                .Where(PushPanel.IsSupported)
                .OrderByDescending(File.GetLastWriteTimeUtc)
                .Take(MaxFiles)
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            GDebug.LogFormat("album: {0}", e.Message);
            return [];
        }
    }

    public void SetFolder(string folder)
    {
        if (textFolder != null)
        {
            textFolder.SupportRichText = false;
            textFolder.Value = folder;
        }
        if (listParent == null || rowTemplate == null) return;
        List<string> files = Pictures(folder);
        if (files.Count == 0)
        {
            UIManager.ShowFloat(Global.Lang("图片文件夹里没有PNG或JPG图片"), "FloatTips");
            return;
        }
        for (int i = 0; i < files.Count; i++)
        {
            string path = files[i];
            SceneObject row = SceneObject.Instantiate(rowTemplate, listParent);
            row.Name = "Picture_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            row.SetActive(true);
            if (row.RectTransform is { } rt) rt.AnchoredPosition = new Vector2(0, -i * 64);
            if (row.GetComponentInChildren<Text>() is { } label)
            {
                label.SupportRichText = false;
                label.Value = Path.GetFileName(path);
            }
            row.GetComponent<Button>()?.OnClick.AddListener(() => Choose(path));
        }
        if (listParent.RectTransform is { } content)
            content.SizeDelta = new Vector2(content.SizeDelta.X, files.Count * 64);
    }

    void Choose(string path)
    {
        PushEvent(UIEventName.RESP_PICK_ALBUM, GCrypto.Base64Encode(path));
        OnButtonClose();
    }
}
