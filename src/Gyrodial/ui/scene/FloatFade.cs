namespace GyrodialApp;

/// <summary>Fades a float in over a moment and out over its last third of a second.</summary>
public sealed class FloatFade : Component
{
    const float In = 0.12f, Out = 0.3f;
    BaseFloat? owner;
    CanvasGroup? group;

    protected override void Awake()
    {
        owner = GetComponent<BaseFloat>();
        group = GetComponent<CanvasGroup>();
    }

    protected override void LateUpdate()
    {
        if (owner == null || group == null) return;
        float t = owner.deltaTime, left = owner.timeOut - t;
        group.Alpha = Math.Clamp(MathF.Min(t / In, left / Out), 0f, 1f);
    }
}
