namespace Gyrodial.Toolkit;

/// <summary>A camera that can be opened by name with <see cref="WebCamTexture"/>.</summary>
public readonly record struct WebCamDevice(string Name, bool IsFrontFacing);
