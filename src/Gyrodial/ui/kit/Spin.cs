namespace GyrodialApp;

/// <summary>Turns a waiting indicator steadily.</summary>
public sealed class Spin : Component
{
    public float DegreesPerSecond = -240f;

    protected override void Update()
    {
        if (RectTransform != null) RectTransform.RotationZ += DegreesPerSecond * Time.DeltaTime;
    }
}
