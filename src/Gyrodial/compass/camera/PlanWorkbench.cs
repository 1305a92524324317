using System.Globalization;
using System.Numerics;

namespace GyrodialApp;

/// <summary>
/// The floor-plan workbench over a picture background on the flat compass: the plan turns by hand
/// (right-drag beside the face, or [ and ]), long threads along the facing line and optional sector
/// lines run from the face centre across the whole plan, a bar gives the face's opacity, the sector
/// lines and another plan at hand, and the shot button saves the plan itself with the face drawn on it.
/// </summary>
public class PlanWorkbench : Component
{
    public WebCamUI? webCam;
    public PictureBackground? pictures;
    public PlayerScreen? screen;

    /// <summary>Over the plan and under the face: placed at the face centre every frame.</summary>
    public RectTransform? overlay;
    /// <summary>Turned with the face: the sector lines.</summary>
    public RectTransform? sectorGroup;
    public SceneObject? palaceLines;
    public SceneObject? mountainLines;
    /// <summary>Turned with the facing line: the long threads.</summary>
    public RectTransform? threadGroup;

    public SceneObject? bar;
    public Slider? alphaSlider;
    public Text? textSectors;
    public Text? textTurn;

    public PlanSectors Sectors { get; private set; } = PlanSectors.None;

    bool turningPlan;
    bool alphaPending;
    int lastAlpha = -1;

    Player2D? Player => screen?.mPlayer as Player2D;

    /// <summary>Whether a plan is shown behind the flat face now.</summary>
    public bool Active => pictures?.ShowsPlan == true && Player != null;

    protected override void Update()
    {
        // Ctrl+O opens a plan from anywhere on the flat compass, a camera running or not.
        if (Player != null && Input.Control && Input.GetKeyDown(Key.O) && BasePanel.stackPanels.Count == 0) OnButtonOpen();
        bool active = Active;
        if (bar != null && bar.ActiveSelf != active) bar.SetActive(active);
        if (overlay != null && overlay.SceneObject.ActiveSelf != active) overlay.SceneObject.SetActive(active);
        if (!active) return;
        TurnByKeys();
        Place();
        if (textTurn != null)
            textTurn.Value = string.Format(CultureInfo.InvariantCulture, Global.Lang("图 {0:0.0}°"), Compass.CalcAngle(webCam!.PictureTurn));
        int alpha = screen!.mCompass.OptAlpha.Get();
        bool held = Input.GetMouseButton(0);
        if (alphaPending && !held)
        {
            // Stored once the drag ends, not at every step of it.
            screen.mCompass.OptAlpha.Write(alpha, true);
            alphaPending = false;
        }
        if (alphaSlider != null && alpha != lastAlpha && !held)
        {
            alphaSlider.SetValueWithoutNotify(alpha);
            lastAlpha = alpha;
        }
    }

    void TurnByKeys()
    {
        float step = PlanGeometry.KeyStep(Input.Shift, Input.Control);
        if (Input.GetKeyDown(Key.LeftBracket)) webCam!.PictureTurn += step;
        if (Input.GetKeyDown(Key.RightBracket)) webCam!.PictureTurn -= step;
    }

    /// <summary>The threads and sector lines follow the face's centre and turn, the threads the facing line.</summary>
    void Place()
    {
        var player = Player;
        var parent = overlay?.ParentRect;
        if (player?.transformCompass == null || overlay == null || parent == null) return;
        if (parent.ScreenToLocal(player.transformCompass.Position, out var local)) overlay.AnchoredPosition = local;
        float parentTurn = PlanGeometry.TurnOf(parent.WorldMatrix);
        if (sectorGroup != null) sectorGroup.RotationZ = PlanGeometry.TurnOf(player.transformCompass.WorldMatrix) - parentTurn;
        var line = screen?.objectLine?.RectTransform;
        float lineTurn = line != null && line.SceneObject.ActiveInHierarchy ? PlanGeometry.TurnOf(line.WorldMatrix) : PlanGeometry.TurnOf(player.transformCompass.ParentRect!.WorldMatrix);
        if (threadGroup != null) threadGroup.RotationZ = lineTurn - parentTurn;
        palaceLines?.SetActive(Sectors == PlanSectors.Palaces8);
        mountainLines?.SetActive(Sectors == PlanSectors.Mountains24);
    }

    /// <summary>
    /// A right-drag that starts on the plan beside the face turns the plan about its centre; one on
    /// the face turns the face. Answers whether this drag turns the plan, and where it turns about.
    /// </summary>
    public bool BeginPlanTurn(Vector2 start, out Vector2 anchor)
    {
        anchor = default;
        var player = Player;
        var image = webCam?.rawImage?.RectTransform;
        turningPlan = false;
        if (!Active || player?.transformInst == null || image == null) return false;
        float radius = player.transformInst.Rect.Width / 2 * player.transformInst.LossyScale.X;
        if (Vector2.Distance(start, player.transformInst.Position) <= radius) return false;
        anchor = image.Position;
        turningPlan = true;
        return true;
    }

    public void TurnPlan(float delta)
    {
        if (turningPlan && webCam != null) webCam.PictureTurn += delta;
    }

    public void EndPlanTurn() => turningPlan = false;

    public void OnButtonOpen() => PlanChooser.Open(pictures);

    public void OnButtonSectors()
    {
        Sectors = PlanGeometry.Next(Sectors);
        if (textSectors != null) textSectors.Value = Global.Lang(SectorsCaption(Sectors));
    }

    public static string SectorsCaption(PlanSectors sectors) => sectors switch
    {
        PlanSectors.Palaces8 => "八宫线",
        PlanSectors.Mountains24 => "廿四山线",
        _ => "无扇线",
    };

    /// <summary>The opacity follows the slider at once, so the plan under the face shows while dragging.</summary>
    public void OnAlphaChanged(float value)
    {
        lastAlpha = (int)value;
        screen?.mCompass.OptAlpha.Write((int)value);
        alphaPending = true;
    }

    /// <summary>Saves the plan at its own size with the face and lines on it, and its facts beside it.</summary>
    public void Save()
    {
        if (!Active || screen == null || webCam?.camTexture == null || pictures == null) return;
        StartCoroutine(PlanShot.Capture(this, screen, Player!, webCam, pictures));
    }
}
