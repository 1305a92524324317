namespace GyrodialApp;

/// <summary>How a style's resource becomes a face: a packaged picture or a model captured once.</summary>
public enum ResType
{
    Image = 0,
    Prefab = 1,
}
