namespace GyrodialApp;

/// <summary>
/// One row of a long scroll list: a plain record with its value and its rectangle in content
/// coordinates. Its scene object exists only while the rectangle overlaps the visible window.
/// </summary>
public class BaseScrollItem<T>
{
    /// <summary>Makes the on-screen object of an item.</summary>
    public delegate SceneObject? CreateHandler(BaseScrollItem<T> item);

    public CreateHandler? m_lpfnCreate;
    public SceneObject? m_Object;

    /// <summary>x right from the content's left edge, y up from its top edge (rows lie below, at negative y). Change it through <see cref="SetRect"/>, so views notice.</summary>
    public Rect m_Rect;

    public T m_Value = default!;

    /// <summary>Bumped by every <see cref="SetRect"/>, so a view knows when to re-check its row order.</summary>
    internal static int RectStamp;

    public virtual T GetItem() => m_Value;

    public virtual void SetItem(IList<T> list, int idx, CreateHandler? callback)
    {
        m_Value = list[idx];
        m_lpfnCreate = callback;
        UpdateUI();
    }

    /// <summary>Creates the on-screen object when the item overlaps <paramref name="rect"/>, destroys it otherwise.</summary>
    public virtual bool HintRect(Rect rect)
    {
        Rect r = m_Rect;
        bool overlaps = rect.X < r.X + r.Width && r.X < rect.X + rect.Width
            && rect.Y < r.Y + r.Height && r.Y < rect.Y + rect.Height;
        if (!overlaps)
        {
            Clear();
            return false;
        }
        if (m_Object == null || m_Object.IsDestroyed)
            m_Object = m_lpfnCreate?.Invoke(this);
        return true;
    }

    public virtual void UpdateUI() { }

    /// <summary>Destroys the on-screen object (at the end of the frame), if any.</summary>
    public void Clear()
    {
        if (m_Object != null)
        {
            SceneObject.Destroy(m_Object);
            m_Object = null;
        }
    }

    /// <summary>The centre of the item's rectangle.</summary>
    public Vector2 GetPosistion() => new(m_Rect.X + m_Rect.Width / 2, m_Rect.Y + m_Rect.Height / 2);

    public void SetRect(float x, float y, float w, float h)
    {
        m_Rect = new Rect(x, y, w, h);
        RectStamp++;
    }
}
