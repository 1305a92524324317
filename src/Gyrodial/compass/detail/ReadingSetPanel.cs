/*
 * Edits the reading settings held in ReadingOptions and shows them back. Start copies the stored
 * values into the controls and then attaches the listeners, after which each change is written to
 * the options at once, with no separate save step. A place comes from typed coordinates or from a
 * search result, and both ways end in SetPlace. The labels are redrawn from the options after a
 * write, so they show what is in force and not what was typed.
 */
using System.Globalization;

namespace GyrodialApp;

/// <summary>
/// The reading settings: the third line, magnetic (traditional) or true north, the 空亡 caution
/// band, and the place for the declination, typed as coordinates or found in the built-in list.
/// </summary>
public class ReadingSetPanel : BasePanel
{
    public const string NAME = "ReadingSetPanel";
    /// <summary>
    /// The name of the toggle's scene object carries the choice: Start selects by it and the
    /// listener compares with it, so the template must use these constants.
    /// </summary>
    public const string TOGGLE_MAGNETIC = "ToggleMagnetic";
    public const string TOGGLE_TRUE = "ToggleTrue";
    public const int RESULT_COUNT = 4;

    public Toggle? toggleLine;
    public ToggleGroupPro? toggleGroupNorth;
    public Slider? sliderBand;
    public Text? textBand;
    public InputField? inputCoords;
    public InputField? inputSearch;
    public Text? textPlace;
    /// <summary>
    /// Parallel to resultTexts: row i of both shows found[i].
    /// </summary>
    public readonly List<Button> results = new();
    public readonly List<Text> resultTexts = new();

    ReadingOptions options = null!;
    /// <summary>
    /// The entries now on the result rows. OnButtonResult looks the pressed row up here, so it must
    /// be replaced together with the row texts.
    /// </summary>
    List<PlaceList.Entry> found = new();

    protected override void Start()
    {
        base.Start();
        options = ReadingOptions.Instance;
        if (toggleLine != null)
        {
            // The stored value goes in without notifying, before the listener is added, so opening
            // the panel does not write the setting back.
            toggleLine.SetIsOnWithoutNotify(options.ShowLine.Get());
            toggleLine.OnValueChanged.AddListener(v => options.ShowLine.Write(v, true));
        }
        toggleGroupNorth?.SetOn(options.TrueNorth.Get() ? TOGGLE_TRUE : TOGGLE_MAGNETIC, false);
        toggleGroupNorth?.SetToggleChanged(t => options.TrueNorth.Write(t.SceneObject.Name == TOGGLE_TRUE, true));
        if (sliderBand != null)
        {
            sliderBand.SetValueWithoutNotify((float)options.Band);
            sliderBand.OnValueChanged.AddListener(OnBand);
        }
        inputSearch?.OnValueChanged.AddListener(Search);
        // Run once with an empty query so that the rows match the found list from the start; those
        // without an entry are hidden.
        Search("");
        ShowBand();
        ShowPlace();
    }

    void OnBand(float v)
    {
        // Half-degree steps are what a practitioner sets.
        float snapped = MathF.Round(v * 2) / 2;
        // For example 1.3 doubles to 2.6, rounds to 3 and gives 1.5. The clamp comes after the
        // rounding, which could otherwise step past a limit.
        options.NearBand.Write(Math.Clamp(snapped, (float)KongWangLine.MinNearBand, (float)KongWangLine.MaxNearBand), true);
        ShowBand();
    }

    void ShowBand()
    {
        if (textBand != null)
            textBand.Value = string.Format(CultureInfo.InvariantCulture, Global.Lang("近空亡提示带 {0:0.0}° (骑线 0.5°)"), options.Band);
    }

    public void Search(string query)
    {
        found = PlaceList.Search(query, RESULT_COUNT);
        string lang = LangCode;
        for (int i = 0; i < results.Count; i++)
        {
            // Rows beyond the number of hits are hidden, so fewer than RESULT_COUNT hits leave no
            // old names on show.
            bool on = i < found.Count;
            results[i].SceneObject.SetActive(on);
            if (on && i < resultTexts.Count) resultTexts[i].Value = found[i].NameFor(lang) + "  " + found[i].ToPlace(lang).CoordinatesText;
        }
    }

    /// <summary>The chosen language as the place list names it.</summary>
    static string LangCode => Global.GetMember<LangManager>()?.GetLang() switch
    {
        Lang.English => "en_US",
        Lang.TraditionalChinese => "zh_TW",
        _ => "zh_CN",
    };

    public void OnButtonResult(int i)
    {
        // Rejects an index with no entry behind it, such as a row pressed after the list became
        // shorter.
        if (i < 0 || i >= found.Count) return;
        SetPlace(found[i].ToPlace(LangCode));
    }

    public void OnButtonCoords()
    {
        var place = Place.ParseTyped(inputCoords?.Text);
        // Text that cannot be read as coordinates only raises a tip; the stored place stays as it
        // was.
        if (place == null)
        {
            UIManager.ShowFloat(Global.Lang("坐标格式：纬度, 经度 (如 22.3, 114.17；南纬西经为负)"), "FloatTips");
            return;
        }
        SetPlace(place);
    }

    public void OnButtonClear()
    {
        // Stores empty text in place of a location. The label then shows whatever CurrentPlace
        // still returns, or that no place is set.
        options.UserPlace.Write("", true);
        ShowPlace();
    }

    void SetPlace(Place place)
    {
        options.UserPlace.Write(place.Store(), true);
        ShowPlace();
    }

    /// <summary>
    /// Runs on opening and after a place is set or cleared, not each frame. A place without a name
    /// shows its coordinates alone, with no stray space before them.
    /// </summary>
    void ShowPlace()
    {
        if (textPlace == null) return;
        var now = DateTime.UtcNow;
        var current = options.CurrentPlace(now);
        if (current == null)
        {
            textPlace.Value = Global.Lang("地点：未设置 (无定位服务)");
            return;
        }
        string from = Global.Lang(current.Source switch
        {
            PlaceSource.Service => "系统定位",
            PlaceSource.Report => "传感器报告",
            _ => "手动设置",
        });
        string name = current.Name.Length > 0 ? current.Name + " " : "";
        textPlace.Value = string.Format(CultureInfo.InvariantCulture, Global.Lang("地点：{0}{1} ({2})"), name, current.CoordinatesText, from);
    }
}
