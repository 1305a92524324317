/*
 * Pairs a language with the long text itself, not a resource name.
 */
namespace GyrodialApp;

public class LangLongStrItem
{
    public Lang lang;
    public string config = "";
}
