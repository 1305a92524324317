/*
 * Builds a grid of buttons from the problem types held by Feedback and remembers the clicked one.
 * A click comes back through OnEvent, and the submit form asks for the result with GetReason.
 */
namespace GyrodialApp;

/// <summary>The form's problem-type buttons, four to a row, and the type chosen among them.</summary>
public class FBReasonContainer : BaseUI
{
    public const int PerRow = 4;
    public const float RowHeight = 60;

    public SceneObject? prefabButton;
    public Feedback? mFeedback;
    /// <summary>
    /// Null until a button is clicked; the submit form takes that as no choice made.
    /// </summary>
    public FBReason? mReason;

    protected override void Start()
    {
        prefabButton?.SetActive(false);
        mFeedback = Global.GetMember<Feedback>();
        // The buttons are made once, from the types held at this moment; without the member the
        // grid is empty.
        InitButtons(mFeedback?.GetReasonList() ?? new List<FBReason>());
    }

    /// <summary>The container's height for <paramref name="count"/> buttons.</summary>
    public static float HeightFor(int count) => (float)Math.Ceiling(count * 0.25) * RowHeight;

    public void InitButtons(IReadOnlyList<FBReason> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        for (int i = 0; i < types.Count; i++) CreateButton(types[i], i);
        var rt = SceneObject.RectTransform;
        // Five types need two rows, so the height is 120; no types give 0.
        if (rt != null) rt.SizeDelta = new Vector2(rt.SizeDelta.X, HeightFor(types.Count));
    }

    public FBReaonButton? CreateButton(FBReason type, int index)
    {
        if (prefabButton == null) return null;
        var copy = SceneObject.Instantiate(prefabButton);
        copy.SetActive(true);
        copy.SetParent(SceneObject);
        if (copy.RectTransform is { } rt)
        {
            rt.LocalScale = Vector3.One;
            float w = rt.SizeDelta.X;
            // With buttons 130 wide, index 5 falls in column 1 of row 1, at x 130 and y -60.
            rt.AnchoredPosition = new Vector2(index % PerRow * w, -(index / PerRow) * RowHeight);
        }
        var button = copy.GetComponent<FBReaonButton>();
        button?.SetItem(type);
        return button;
    }

    public override void OnEvent(UIEvent evt)
    {
        if (evt.name == FBReaonButton.EVT_CLICK && evt.value is FBReason chosen) mReason = chosen;
    }

    public FBReason? GetReason() => mReason;
}
