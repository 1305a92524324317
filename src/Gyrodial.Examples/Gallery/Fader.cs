namespace Gyrodial.Examples;

/// <summary>Breathes the opacity of its group between 0.2 and 1.</summary>
public sealed class Fader : Component
{
    CanvasGroup? group;

    protected override void Awake() => group = GetComponent<CanvasGroup>();

    protected override void Update()
    {
        if (group != null) group.Alpha = 0.6f + 0.4f * MathF.Cos(Time.GameTime * 1.5f);
    }
}
