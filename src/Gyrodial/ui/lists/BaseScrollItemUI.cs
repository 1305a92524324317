namespace GyrodialApp;

/// <summary>The component on a row's on-screen object; knows its view so it can raise targeted events at it.</summary>
public class BaseScrollItemUI<T> : BaseUI
{
    public T m_Value = default!;
    public SceneObject? m_Parent;

    public virtual void SetItem(T value, SceneObject parent)
    {
        m_Value = value;
        m_Parent = parent;
    }
}
