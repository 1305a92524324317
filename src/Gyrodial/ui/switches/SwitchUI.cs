namespace GyrodialApp;

/// <summary>Shows one of a set of elements: the pages of a screen, the empty and error faces of a list.</summary>
public class SwitchUI : Component
{
    public List<SceneObject?> listObjects = new();

    /// <summary>Flips the visibility of every element.</summary>
    public void Turn()
    {
        foreach (var obj in listObjects)
            if (obj != null && !obj.IsDestroyed) obj.SetActive(!obj.ActiveSelf);
    }

    /// <summary>Shows the element at <paramref name="idx"/> and hides the others; an index off the list hides all.</summary>
    public void Switch(int idx)
    {
        for (int i = 0; i < listObjects.Count; i++)
        {
            var obj = listObjects[i];
            if (obj != null && !obj.IsDestroyed) obj.SetActive(i == idx);
        }
    }

    public void HideAll() => Switch(-1);
}
