namespace GyrodialApp;

/// <summary>Which packaged text resource holds a language's word table.</summary>
public class LangConfig
{
    public Lang lang;
    public string config = "";
}
