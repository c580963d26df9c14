namespace Springform.Game.Localization;

/// <summary>One entry of a language file: a text key and its text in that language.</summary>
[Serializable]
public sealed class TextKeyValue
{
    public string key = "";
    public string value = "";
}
