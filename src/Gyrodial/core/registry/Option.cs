namespace GyrodialApp;

/// <summary>Registry member owning the application-wide options: installation GUID, consent, frame rate, theme colour.</summary>
public class Option : GComponent
{
    public static readonly string VAR_GUID = "VAR_GUID";
    public static readonly string VAR_AGREE_PRIVACY = "VAR_AGREE_PRIVACY";
    public static readonly string VAR_FRAME_RATE = "VAR_FRAME_RATE";
    public static readonly string VAR_BG_COLOR = "VAR_BG_COLOR";
    public static readonly string VAR_POLICY_TIME = "VAR_POLICY_TIME";
    public static readonly string VAR_AGREEMENT_TIME = "VAR_AGREEMENT_TIME";

    public static readonly Color DEFAULT_BG_COLOR = new(0f, 160f / 255f, 233f / 255f, 1f);

    public readonly GData<GString> Guid;
    public readonly GData<GString> PolicyTime;
    public readonly GData<GString> AgreementTime;
    public readonly GData<bool> AgreePrivacy;
    public readonly GData<int> FrameRate;
    public readonly GData<Color> BGColor;

    public Option()
    {
        // The GUID identifies the installation, so it is stored the moment it is made.
        Guid = Global.NewData(VAR_GUID, GenGuid(), Global.LoadGString, null, true);
        PolicyTime = Global.NewData(VAR_POLICY_TIME, GString.Default, Global.LoadGString);
        AgreementTime = Global.NewData(VAR_AGREEMENT_TIME, GString.Default, Global.LoadGString);
        AgreePrivacy = Global.NewData(VAR_AGREE_PRIVACY, false, Global.LoadBool);
        FrameRate = Global.NewData(VAR_FRAME_RATE, 60, LoadFrameRate);
        BGColor = Global.NewData(VAR_BG_COLOR, DEFAULT_BG_COLOR, Global.LoadColor);
    }

    /// <summary>30 stays 30; every other stored text gives 60.</summary>
    public static int LoadFrameRate(string str, int def) =>
        int.TryParse(str, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int rate)
        && rate == 30 ? 30 : 60;

    /// <summary>A new random GUID as 32 lower-case hexadecimal digits.</summary>
    public static GString GenGuid() => new(System.Guid.NewGuid().ToString("N"));
}
