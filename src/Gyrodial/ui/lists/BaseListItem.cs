namespace GyrodialApp;

/// <summary>One item of a short, fully built list; a concrete item fills its labels in <see cref="UpdateUI"/>.</summary>
public class BaseListItem<T> : BaseUI
{
    public T m_Value = default!;

    public virtual void SetItem(IList<T> list, int idx)
    {
        m_Value = list[idx];
        UpdateUI();
    }

    public virtual T GetItem() => m_Value;

    public virtual void UpdateUI() { }
}
