/*
 * Hands the template registry one path and builder for each option panel and the key pad; the
 * builders are passed as delegates, so Register itself builds no panel, and a path must be
 * registered here before it can be looked up.
 */
namespace GyrodialApp;

/// <summary>The compass option panels and the key pad, by their template paths.</summary>
public static class OptionTemplates
{
    public static void Register()
    {
        Templates.Register(OptMenuPanelTemplate.Path, OptMenuPanelTemplate.Build);
        Templates.Register(OptMagicPanelTemplate.Path, OptMagicPanelTemplate.Build);
        Templates.Register(OptStylePanelTemplate.Path, OptStylePanelTemplate.Build);
        Templates.Register(OptAlphaPanelTemplate.Path, OptAlphaPanelTemplate.Build);
        Templates.Register(OptMoutainPanelTemplate.Path, OptMoutainPanelTemplate.Build);
        Templates.Register(OptOffsetPanelTemplate.Path, OptOffsetPanelTemplate.Build);
        Templates.Register(NumKeyPadTemplate.Path, NumKeyPadTemplate.Build);
    }
}
