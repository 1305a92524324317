namespace GyrodialApp;

/// <summary>Turns its element at a steady rate: waiting indicators, and whatever else should keep turning.</summary>
public sealed class Spin : Component
{
    public float DegreesPerSecond = -240f;

    protected override void Update()
    {
        if (DegreesPerSecond != 0 && RectTransform != null) RectTransform.RotationZ += DegreesPerSecond * Time.DeltaTime;
    }
}
