/*
 * Numbers languages from 1; LangSetting accepts the number or the exact name.
 */
namespace GyrodialApp;

public enum Lang
{
    Chinese = 1,
    English = 2,
    TraditionalChinese = 3,
}
