namespace Springform.Game.Localization;

/// <summary>One loaded language file: its language number and its entries in file order.</summary>
[Serializable]
public sealed class Language
{
    public int LanguageID;
    public List<TextKeyValue> TextKeyValueList = [];
}
