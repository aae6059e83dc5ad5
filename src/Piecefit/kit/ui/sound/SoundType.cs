namespace Vorn;

/// <summary>Which switch a sound obeys.</summary>
public enum SoundType
{
    SoundEffect = 0,
    Music = 1,
}
