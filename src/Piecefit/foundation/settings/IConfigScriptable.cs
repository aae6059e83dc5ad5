namespace QzKit;

/// <summary>Marks a settings object read from the configuration resource.</summary>
public interface IConfigScriptable
{
}
