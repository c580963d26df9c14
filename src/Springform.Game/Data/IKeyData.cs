namespace Springform.Game.Data;

/// <summary>A value loaded from a JSON entry that wants to know the key it was stored under.</summary>
public interface IKeyData
{
    string Key { get; set; }
}
