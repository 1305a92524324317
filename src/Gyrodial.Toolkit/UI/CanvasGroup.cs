namespace Gyrodial.Toolkit;

/// <summary>Opacity and interactivity for a whole subtree.</summary>
public sealed class CanvasGroup : Component
{
    float alpha = 1f;

    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }

    /// <summary>False makes the controls below it ignore input.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets pointer hits pass through the subtree.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>True stops the groups above from affecting this subtree.</summary>
    public bool IgnoreParentGroups { get; set; }
}
