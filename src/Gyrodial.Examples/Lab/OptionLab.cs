using GyrodialApp;

namespace Gyrodial.Examples;

/// <summary>
/// A scene for looking at the compass option panels: a compass-like backdrop with one panel open,
/// chosen by the environment variable GYRODIAL_PANEL (a panel class name; "OptMenuPanel" when unset).
/// </summary>
public static class OptionLab
{
    public const string Name = "OptionLab";
    public const string PanelVariable = "GYRODIAL_PANEL";

    public static void Register() => SceneManager.Register(Name, Build);

    static void Build()
    {
        var scene = SceneBuilder.Create<BaseScene>(Name);
        scene.SceneObject.Parent!.AddComponent<Game>();
        var screen = RectTransform.Create("Backdrop", scene.screenLayer);
        screen.Stretch();
        UIKit.Solid(screen, new Color(0.16f, 0.17f, 0.15f));
        var face = SimpleFace.Build();
        face.SetParent(screen.SceneObject);
        face.RectTransform!.LocalScale = new Vector3(0.5f, 0.5f, 1);
        face.RectTransform.AnchoredPosition = new Vector2(0, 120);
        scene.SceneObject.AddComponent<Opener>();
    }

    /// <summary>Opens the chosen panel once the compass member exists.</summary>
    sealed class Opener : Component
    {
        protected override void Start()
        {
            string name = Environment.GetEnvironmentVariable(PanelVariable) is { Length: > 0 } v ? v.Trim() : nameof(OptMenuPanel);
            var panel = UIManager.ShowPanel(name);
            if (panel == null)
            {
                Log.Warning($"{PanelVariable}={name} is not a panel template");
                return;
            }
            if (panel is NumKeyPad pad)
            {
                pad.SetTitle("校准偏移");
                pad.SetItem(0, 0, 359, null);
                pad.OnButtonNum1();
                pad.OnButtonNum2();
                pad.OnButtonNum5();
            }
        }
    }
}
