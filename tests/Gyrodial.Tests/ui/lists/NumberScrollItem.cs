namespace Gyrodial.Tests.ui.lists;

/// <summary>A row record that writes "+i" when its object is made and "-i" when it is dropped.</summary>
public sealed class NumberScrollItem : BaseScrollItem<int>
{
    public int Index;
    public List<string>? Journal;

    public override bool HintRect(Rect rect)
    {
        bool had = m_Object != null;
        bool result = base.HintRect(rect);
        bool has = m_Object != null;
        if (has && !had) Journal?.Add("+" + Index);
        if (had && !has) Journal?.Add("-" + Index);
        return result;
    }
}
