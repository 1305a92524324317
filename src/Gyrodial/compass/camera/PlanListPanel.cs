/*
 * Clones a template row for each picture path and wires its button to close the panel and pass the
 * full path to the caller. Calling SetItems again replaces the earlier rows.
 */
namespace GyrodialApp;

/// <summary>The pictures of the pictures folder as a list; a press on one opens it as the background.</summary>
public class PlanListPanel : BasePanel
{
    public Text? textFolder;
    public RectTransform? content;
    public SceneObject? rowTemplate;

    readonly List<SceneObject> rows = new();

    public void SetItems(string folder, IReadOnlyList<string> files, Action<string> choose)
    {
        ArgumentNullException.ThrowIfNull(files);
        if (textFolder != null) textFolder.Value = folder;
        if (content == null || rowTemplate == null) return;
        foreach (var row in rows) SceneObject.Destroy(row);
        rows.Clear();
        foreach (var path in files)
        {
            var row = SceneObject.Instantiate(rowTemplate);
            row.SetParent(content.SceneObject, worldPositionStays: false);
            row.Name = System.IO.Path.GetFileName(path);
            // Switched on explicitly, so an inactive template still gives visible rows.
            row.SetActive(true);
            var caption = row.GetComponentInChildren<Text>();
            if (caption != null) caption.Value = RelativeName(folder, path);
            string chosen = path;
            row.GetComponent<Button>()?.OnClick.AddListener(() =>
            {
                // Closing comes first, because choose may show tips of its own.
                OnButtonClose();
                choose(chosen);
            });
            rows.Add(row);
        }
        UIManager.AddFontLoaders(content.SceneObject);
    }

    static string RelativeName(string folder, string path)
    {
        // A picture in a subfolder keeps that folder in its caption, as in "house/plan.png"; a
        // path outside the folder would start with ".." and is cut to its file name.
        string relative = System.IO.Path.GetRelativePath(folder, path);
        return relative.StartsWith("..", StringComparison.Ordinal) ? System.IO.Path.GetFileName(path) : relative;
    }
}
