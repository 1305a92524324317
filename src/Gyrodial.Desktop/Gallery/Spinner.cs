namespace Gyrodial.Desktop;

/// <summary>Turns its element at a steady rate.</summary>
public sealed class Spinner : Component
{
    public float DegreesPerSecond { get; set; }

    protected override void Update()
    {
        if (DegreesPerSecond != 0 && RectTransform != null) RectTransform.RotationZ += DegreesPerSecond * Time.DeltaTime;
    }
}
