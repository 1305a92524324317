/*
 * Collects a picture and a text and posts them as a topic or a reply. Paths from the album and
 * from dropped files both reach OnPicked, which copies the file and gives the copy to the picture
 * board. OnButtonPush checks the agreement and the text, has the board write a PNG, hands that to
 * the host and sends the record through RequestPush. SetItem has to supply the act, the topic id
 * and the picture key before a push. The HTTP callbacks end the attempt: a response announces it
 * and confirms, an error is reported, and OnHttpDone frees the button.
 */
namespace GyrodialApp;

/// <summary>
/// Writes a topic (with its required picture) or a reply (picture optional): the picture is
/// uploaded by the host to the key the pre-check issued, then "push" posts the record. The post
/// button stays off from the first press until the attempt is over, so nothing is posted twice.
/// </summary>
public class PushPanel : BasePanel
{
    public const int MAX_MESSAGE = 1000;
    public const string ALBUM_FILE = "album.img";
    public const string PUSH_DONE = "push_done";

    public PictureBoard? pictureBoard;
    public InputField? inputMessage;
    public Toggle? toggleAgree;
    public Text? textCaption;
    public Button? buttonPush;
    public string strImagePath = "";
    public string strAct = "post";
    public string strTid = "";

    /// <summary>
    /// The delegate added in Start, kept so that OnDestroy removes the same one; null means Start
    /// has not run and there is nothing to remove.
    /// </summary>
    Action<IReadOnlyList<string>>? dropListener;

    protected override void Start()
    {
        base.Start();
        if (inputMessage != null) inputMessage.CharacterLimit = MAX_MESSAGE;
        dropListener = OnFilesDropped;
        Input.FilesDropped += dropListener;
    }

    /// <summary>
    /// Without the removal the event would go on holding a reference to the destroyed panel.
    /// </summary>
    protected override void OnDestroy()
    {
        if (dropListener != null) Input.FilesDropped -= dropListener;
        base.OnDestroy();
    }

    /// <summary>
    /// The image argument is the upload key, used both as the name given to the host and as the
    /// record's "image". An act other than "reply" gets the topic caption.
    /// </summary>
    public void SetItem(string act, string tid, string image)
    {
        strAct = act;
        strTid = tid;
        strImagePath = image;
        if (textCaption != null) textCaption.Value = Global.Lang(act == "reply" ? "回复" : "提问");
    }

    /// <summary>
    /// An answer other than 1, the default 0 included, leads to the permission panel, and the album
    /// then opens from its callback. The picked path is not returned here; it arrives later as a
    /// RESP_PICK_ALBUM event.
    /// </summary>
    public static void OnButtonOpenImage()
    {
        // The desktop grants its own files; a device asks first.
        if (PlatformUtils.CommC2PInt("check_permission", 0, "android.permission.READ_EXTERNAL_STORAGE") != 1)
        {
            PermissionPanel? panel = UIManager.ShowPanel<PermissionPanel>();
            panel?.SetText(Global.Lang("修改存储权限使用说明：\n用于访问相册图片功能。"));
            panel?.SetItem("android.permission.READ_EXTERNAL_STORAGE", () => PlatformUtils.CommC2PInt("pick_album", 0, ""));
            return;
        }
        PlatformUtils.CommC2PInt("pick_album", 0, "");
    }

    public static void OnButtonOpenRule() => GFunc.ShowContent(TextNames.RULE);

    /// <summary>Whether the picked file's type may be posted: ".png" or ".jpg", in any case.</summary>
    public static bool IsSupported(string path)
    {
        string ext = Path.GetExtension(path).ToLowerInvariant();
        return ext is ".png" or ".jpg";
    }

    public void OnPicked(string path)
    {
        if (!IsSupported(path))
        {
            UIManager.ShowFloat(Global.Lang("不支持的格式(png或jpg)"), "FloatTips");
            return;
        }
        string copy = FileManager.GetTempPath(ALBUM_FILE);
        byte[]? data = RegularFile.ReadAll(path, PictureBoard.MaxFileBytes, out FileReadFault fault, out string error);
        if (data == null)
        {
            GDebug.LogFormat("pick_album: {0}", error);
            // A missing path still goes to OpenFile, whose own read reports NotFound and shows the
            // message for it; other faults get the load-failed tip here.
            if (fault != FileReadFault.NotFound) pictureBoard?.previewTips?.SetItem(Global.Lang("加载图片失败"), new Color(1, 0, 0, 1));
            else pictureBoard?.OpenFile(path);
            return;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
        // The board opens the copy, not the picked file, and decodes it from its bytes, so the
        // ".img" name does not matter.
        if (AtomicFile.Write(copy, data) && File.Exists(copy)) pictureBoard?.OpenFile(copy);
    }

    void OnFilesDropped(IReadOnlyList<string> files)
    {
        if (files.Count > 0 && !IsDestroyed) OnPicked(files[0]);
    }

    public override void OnEvent(UIEvent evt)
    {
        base.OnEvent(evt);
        if (evt.name == UIEventName.RESP_PICK_ALBUM)
            OnPicked(GCrypto.Base64Decode(evt.value as string ?? ""));
        else if (evt.name == AlbumPanel.SHOW_ALBUM)
            UIManager.ShowPanel<AlbumPanel>()?.SetFolder(GCrypto.Base64Decode(evt.value as string ?? ""));
    }

    /// <summary>
    /// The button's Interactable doubles as the flag for a running attempt, which OnButtonPush
    /// tests first. A new early exit after SetBusy(true) must call this with false, or the button
    /// stays off.
    /// </summary>
    void SetBusy(bool busy)
    {
        if (buttonPush != null) buttonPush.Interactable = !busy;
    }

    public void OnButtonPush()
    {
        if (buttonPush != null && !buttonPush.Interactable) return;
        // A panel without a toggle passes this test, since the pattern does not match null.
        if (toggleAgree is { IsOn: false })
        {
            UIManager.ShowFloat(Global.Lang("需同意发帖相关规定！"), "FloatTips");
            return;
        }
        string text = inputMessage?.Text ?? "";
        // Trimming serves the test only: "  hi " is sent with its spaces, while a text of blanks
        // is refused.
        if (text.Trim().Length == 0)
        {
            UIManager.ShowFloat(Global.Lang("需输入文本内容！"), "FloatTips");
            return;
        }
        string message = GCrypto.Base64Encode(text);
        SetBusy(true);
        string file = pictureBoard?.SaveTemp() ?? "";
        if (file.Length > 0)
        {
            // The name is the key and the file is the local PNG. RequestPush sends the same key,
            // so the record points at what was uploaded.
            var arg = JsonValue.NewObject().Set("name", strImagePath).Set("file", file);
            // Without a host that answers, nothing was uploaded: the default is a refusal.
            if (PlatformUtils.CommC2PInt("oss_put_object", -1, arg.ToString()) != 0)
            {
                UIManager.ShowFloat(Global.Lang("提交失败！"), "FloatTips");
                SetBusy(false);
                return;
            }
            RequestPush(strImagePath, message);
        }
        else if (strAct == "reply")
        {
            RequestPush("", message);
        }
        else
        {
            UIManager.ShowFloat(Global.Lang("请上传图片！"), "FloatTips");
            SetBusy(false);
        }
    }

    void RequestPush(string image, string message)
    {
        var json = JsonValue.NewObject().Set("act", strAct).Set("image", image).Set("message", message);
        if (strTid.Length > 0) json.Set("tid", strTid);
        UserInfo user = Session.User;
        if (!user.IsNull()) json.Set("uid", user.uid);
        // On false the button is freed here; for a request that was accepted, OnHttpDone frees it.
        if (!HttpPost(ApiIndex.PUSH, json))
        {
            UIManager.ShowFloat(Global.Lang("提交失败！"), "FloatTips");
            SetBusy(false);
        }
    }

    public override void OnHttpResponse(string api, JsonValue json, object? flag)
    {
        base.OnHttpResponse(api, json, flag);
        if (api != ApiIndex.PUSH) return;
        // Sent before the confirmation opens, so a TopicPanel refreshes its replies without
        // waiting for the user to press OK.
        PushEvent(PUSH_DONE, strAct);
        ConfirmPanel? confirm = UIManager.ShowPanel<ConfirmPanel>();
        if (confirm == null)
        {
            OnButtonClose();
            return;
        }
        // A server that approves at once answers priority 0: then there is no review to wait for.
        bool waits = GJson.GetInt(json, "priority", -1) < 0;
        // A missing priority reads as -1 and gives the waiting text; 0 or more gives the plain
        // one.
        confirm.SetText(Global.Lang(waits ? "提交成功，请等待审核！" : "提交成功"));
        confirm.SetOK("", OnButtonClose);
        confirm.JustOK();
    }

    /// <summary>
    /// Only reports the failure; turning the button on again is left to OnHttpDone.
    /// </summary>
    public override void OnHttpError(string api, object? request, object? flag)
    {
        base.OnHttpError(api, request, flag);
        if (api == ApiIndex.PUSH) UIManager.ShowFloat(Global.Lang("提交失败！"), "FloatTips");
    }

    public override void OnHttpDone(string api, object? flag)
    {
        base.OnHttpDone(api, flag);
        if (api == ApiIndex.PUSH) SetBusy(false);
    }
}
