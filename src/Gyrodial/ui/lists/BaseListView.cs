namespace GyrodialApp;

/// <summary>
/// A short list where every value gets its own item, copied from a hidden item template.
/// </summary>
public class BaseListView<T> : BaseUI
{
    public SceneObject? prefabListItem;
    public SceneObject? tranformListItemParent;
    public SceneObject? transformTail;
    public List<BaseListItem<T>> listItems = new();

    protected override void Start() => prefabListItem?.SetActive(false);

    public virtual void InitListItems(IList<T>? list)
    {
        ClearListItems();
        if (list != null)
        {
            for (int idx = 0; idx < list.Count; idx++)
            {
                BaseListItem<T>? item = CreateListItem();
                if (item == null) break;
                item.SetItem(list, idx);
                listItems.Add(item);
            }
        }
        transformTail?.SetAsLastSibling();
    }

    public bool IsEmpty() => listItems.Count == 0;

    public List<T> GetListData() => listItems.Select(i => i.GetItem()).ToList();

    public List<BaseListItem<T>> GetListItems() => listItems;

    public BaseListItem<T>? GetItem(int idx) => idx >= 0 && idx < listItems.Count ? listItems[idx] : null;

    /// <summary>Destroys every item's scene object (at the end of the frame) and forgets the items.</summary>
    public void ClearListItems()
    {
        foreach (BaseListItem<T> item in listItems)
        {
            if (item != null && !item.IsDestroyed) SceneObject.Destroy(item.SceneObject);
        }
        listItems.Clear();
    }

    /// <summary>A fresh copy of the template under the item parent, or none when the template lacks its item component.</summary>
    public BaseListItem<T>? CreateListItem()
    {
        if (prefabListItem == null || tranformListItemParent == null)
        {
            Log.Warning($"{SceneObject.Name}: list without an item template or parent");
            return null;
        }
        SceneObject copy = SceneObject.Instantiate(prefabListItem, tranformListItemParent);
        copy.SetActive(true);
        if (copy.RectTransform != null) copy.RectTransform.LocalScale = Vector3.One;
        BaseListItem<T>? item = copy.GetComponent<BaseListItem<T>>();
        if (item == null)
        {
            Log.Warning($"{SceneObject.Name}: item template '{prefabListItem.Name}' has no {typeof(BaseListItem<T>).Name}");
            SceneObject.DestroyImmediate(copy);
        }
        return item;
    }
}
