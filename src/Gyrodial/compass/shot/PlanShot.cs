/*
 * Turns the 2D view's live element positions into plan pixels, has PlanPicture build an element
 * tree from them, renders that tree into a texture and hands the PNG and its JSON facts to the
 * host. Capture is a coroutine that runs the whole path: it measures first, then switches the
 * shared camera, canvas scaler and sorting layer to the picture, and puts them back in a finally
 * block before any file is written. The Layout from Map links the steps, so the drawing and the
 * JSON rest on the same measurements.
 */
using System.Globalization;
using System.Numerics;

namespace GyrodialApp;

/// <summary>
/// The saved floor plan: the plan at its own resolution with the face, the threads and the sector
/// lines drawn where they stand over it on screen, a caption line (the two readings, the style, the
/// date), and beside the picture a JSON file with the same facts and the plan's name.
/// </summary>
public static class PlanShot
{
    /// <summary>
    /// Both names are fixed, so every save goes through the same two temp paths; the dated name
    /// travels separately, in the request.
    /// </summary>
    public const string TempPicture = "plan.p";
    public const string TempFacts = "plan.json";
    /// <summary>
    /// Filled by Capture in this order: facing mountain and degrees, sitting mountain and degrees,
    /// style name, local time. The text goes through Global.Lang before formatting, so a
    /// translation must fit these six arguments.
    /// </summary>
    public const string CaptionFormat = "向{0} {1:0.0}° · 坐{2} {3:0.0}° · {4} · {5}";

    /// <summary>平面图24年05月01日13点05分09秒.png: like the screenshot's name, with its own prefix.</summary>
    public static string FileName(DateTime time, string suffix) =>
        string.Format(CultureInfo.InvariantCulture, "平面图{0:yy年MM月dd日HH点mm分ss秒}.{1}", time, suffix);

    /// <summary>What the picture shows, in the plan's own pixels (y up, about the plan's centre).</summary>
    public readonly record struct Layout(int Width, int Height, Vector2 FaceCentre, float FaceSize, float FaceTurn, float LineTurn, bool LineShown);

    /// <summary>
    /// Maps the screen into the plan: <paramref name="plan"/> is the element showing the picture
    /// (its rectangle holds the whole picture), <paramref name="face"/> the face picture element,
    /// <paramref name="line"/> the facing line (its turn counts when shown).
    /// </summary>
    public static Layout Map(int width, int height, RectTransform plan, RectTransform face, RectTransform? line, bool lineShown)
    {
        ArgumentNullException.ThrowIfNull(plan);
        ArgumentNullException.ThrowIfNull(face);
        var r = plan.Rect;
        // Plan pixels per unit of the plan's rectangle. It comes from the width but scales heights
        // too, so the rectangle must have the picture's proportions. A plan 2000 pixels wide in a
        // rectangle 500 wide gives 4; the lower bound keeps an empty rectangle from dividing by
        // zero.
        float k = width / MathF.Max(r.Width, 1e-3f);
        plan.ScreenToLocal(face.Position, out var local);
        // Measured from the rectangle's lower left corner, scaled to pixels, then shifted so that
        // the plan's centre is the origin. In the plan above, a face 300 units from the left edge
        // gets X = 300 * 4 - 1000 = 200, right of the centre.
        var centre = new Vector2((local.X - r.XMin) * k - width / 2f, (local.Y - r.YMin) * k - height / 2f);
        float faceScreen = face.Rect.Width * face.LossyScale.X;
        // Dividing by the plan's overall scale brings the face's width into the plan's units
        // before k applies, so zooming both together leaves the size unchanged.
        float size = faceScreen / MathF.Max(plan.LossyScale.X, 1e-6f) * k;
        float planTurn = PlanGeometry.TurnOf(plan.WorldMatrix);
        // The saved plan is drawn upright, so its turn on screen comes off the face and the line
        // alike.
        float faceTurn = PlanGeometry.TurnOf(face.WorldMatrix) - planTurn;
        // Without a shown line the threads follow the element two levels above the face, or count
        // as unturned if the face has no such ancestor.
        float lineTurn = (line != null && lineShown ? PlanGeometry.TurnOf(line.WorldMatrix) : PlanGeometry.TurnOf(face.ParentRect?.ParentRect?.WorldMatrix ?? Matrix3x2.Identity)) - planTurn;
        return new Layout(width, height, centre, size, faceTurn, lineTurn, lineShown);
    }

    /// <summary>The facts of one saved plan, for the JSON file.</summary>
    public static JsonValue Facts(string planName, Layout layout, CompassMoutain facing, float facingDegree, CompassMoutain sitting,
        float sittingDegree, string style, string styleName, PlanSectors sectors, float planTurn, DateTimeOffset time)
    {
        ArgumentNullException.ThrowIfNull(facing);
        ArgumentNullException.ThrowIfNull(sitting);
        static JsonValue Reading(CompassMoutain m, float degree) => JsonValue.NewObject()
            .Set("mountain", m.moutain).Set("degrees", MathF.Round(degree, 1)).Set("direction", m.direction ?? "");
        // The face centre is moved from the plan's centre with y up to the top left corner with y
        // down: on a 2000 by 1000 plan, (100, 50) is written as [1100, 450].
        return JsonValue.NewObject()
            .Set("plan", planName)
            .Set("width", layout.Width)
            .Set("height", layout.Height)
            .Set("facing", Reading(facing, facingDegree))
            .Set("sitting", Reading(sitting, sittingDegree))
            .Set("style", style)
            .Set("styleName", styleName)
            .Set("sectors", sectors.ToString())
            .Set("planTurn", MathF.Round(Compass.CalcAngle(planTurn), 1))
            .Set("faceCentre", JsonValue.NewArray().Add(MathF.Round(layout.FaceCentre.X + layout.Width / 2f, 1)).Add(MathF.Round(layout.Height / 2f - layout.FaceCentre.Y, 1)))
            .Set("date", time.ToString("yyyy-MM-dd'T'HH:mm:sszzz", CultureInfo.InvariantCulture));
    }

    /// <summary>Draws, reads back and saves over three frames; the screen stays as it is meanwhile.</summary>
    public static System.Collections.IEnumerator Capture(PlanWorkbench bench, PlayerScreen screen, Player2D player, WebCamUI cam, PictureBackground pictures)
    {
        var texture = cam.camTexture?.Texture;
        var planRt = cam.rawImage?.RectTransform;
        var faceRt = player.transformInst;
        var sprite = player.imageCompass?.Sprite;
        var camera = UISystem.instance.GetCamera();
        var scaler = UISystem.instance.GetCanvasScaler();
        var holder = screen.transformPrefab;
        // Nothing has been built or switched at this point, so leaving needs no clean-up.
        if (texture == null || planRt == null || faceRt == null || sprite == null || camera == null || scaler == null || holder == null)
        {
            UIManager.ShowFloat(Global.Lang("无法保存平面图"), "FloatTips");
            yield break;
        }
        var compass = screen.mCompass;
        var lineRt = screen.objectLine?.RectTransform;
        bool lineShown = lineRt != null && lineRt.SceneObject.ActiveInHierarchy;
        // Must come before the scaler changes below, because Map reads the elements as they stand
        // on screen now.
        var layout = Map(texture.Width, texture.Height, planRt, faceRt, lineRt, lineShown);
        float up = Compass.CalcAngle(player.GetCompassDegree()), dn = Compass.CalcAngle(up + 180f);
        var facing = compass.GetMoutain(up);
        var sitting = compass.GetMoutain(dn);
        if (facing == null || sitting == null) yield break;
        var style = compass.Style.Get();
        string styleName = Global.Lang(compass.FindConfigByStyle(style)?.caption ?? style.ToString());
        // Read once, so that the caption, the file name and the JSON carry the same moment.
        var now = DateTimeOffset.Now;
        string caption = string.Format(CultureInfo.InvariantCulture, Global.Lang(CaptionFormat),
            facing.moutain, up, sitting.moutain, dn, styleName, now.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture));

        // The opacity option is held in percent, while PlanPicture takes a fraction: 80 becomes
        // 0.8.
        var root = PlanPicture.Build(texture, sprite, layout, compass.OptAlpha.Get() / 100f, bench.Sectors, caption);
        root.SceneObject.SetParent(holder.SceneObject, worldPositionStays: false);
        LayerMask.SetLayerRecursively(root.SceneObject, holder.SceneObject.Layer);
        UIManager.AddFontLoaders(root.SceneObject);
        var holderCanvas = holder.GetComponent<Canvas>();
        string? lastSorting = holderCanvas?.SortingLayerName;
        if (holderCanvas != null) holderCanvas.SortingLayerName = "Capture";
        int lastMask = camera.CullingMask;
        var lastResolution = scaler.ReferenceResolution;
        var active = RenderTexture.Active;
        RenderTexture? target = null;
        byte[]? png = null;
        // The finally block also runs if drawing or encoding throws, or if the enumerator is
        // disposed during the wait inside; without it the screen would stay on the capture
        // settings.
        try
        {
            camera.CullingMask = 1 << LayerMask.NameToLayer("Capture");
            // PlanPicture sizes its elements in plan pixels, so the canvas reference is set to the
            // plan's size.
            scaler.ReferenceResolution = new Vector2(layout.Width, layout.Height);
            target = new RenderTexture(layout.Width, layout.Height, 24);
            camera.TargetTexture = target;
            camera.Render();
            yield return new WaitForEndOfFrame();

            // ReadPixels copies from the active render texture, so the target has to be made
            // active first.
            RenderTexture.Active = target;
            var picture = new Texture2D(layout.Width, layout.Height);
            picture.ReadPixels(new Rect(0, 0, layout.Width, layout.Height), 0, 0);
            picture.Apply();
            png = picture.EncodeToPng();
            picture.Destroy();
        }
        finally
        {
            // The target is detached from the camera and from the active slot before it is
            // destroyed, and a texture that something else has put there meanwhile is left alone.
            if (camera.TargetTexture == target) camera.TargetTexture = null;
            if (RenderTexture.Active == target) RenderTexture.Active = active;
            if (target != null && !target.IsDestroyed) target.Destroy();
            camera.CullingMask = lastMask;
            scaler.ReferenceResolution = lastResolution;
            if (holderCanvas != null && lastSorting != null) holderCanvas.SortingLayerName = lastSorting;
            SceneObject.Destroy(root.SceneObject);
        }
        yield return new WaitForEndOfFrame();

        // Just the file name is recorded, not the folder; a plan without a path falls back to its
        // name, then to empty text.
        string planName = pictures.PlanPath != null ? Path.GetFileName(pictures.PlanPath) : pictures.PlanName ?? "";
        var facts = Facts(planName, layout, facing, up, sitting, dn, style.ToString(), styleName, bench.Sectors, cam.PictureTurn, now);
        FileUtils.HintDirectory("temp");
        string picturePath = FileManager.GetTempPath(TempPicture), factsPath = FileManager.GetTempPath(TempFacts);
        FileUtils.WriteByteToFile(png, picturePath);
        FileUtils.WriteByteToFile(System.Text.Encoding.UTF8.GetBytes(facts.ToString()), factsPath);
        // MediaRequest fills in a name with the screenshot's prefix, so fname is set again here
        // with the plan's prefix.
        var request = ScreenshotMediaRequests.MediaRequest(picturePath, "png", now.LocalDateTime)
            .Set("fname", FileName(now.LocalDateTime, "png"))
            .Set("beside", factsPath);
        int result = PlatformUtils.CommC2PInt("save_media", 0, request.ToString());
        var tip = ScreenshotMediaRequests.TipFor(result);
        if (tip != null) UIManager.ShowFloat(tip, "FloatTips");
    }
}
