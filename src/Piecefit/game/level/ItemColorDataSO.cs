using Engine;

namespace Vorn;

/// <summary>Background colours of pack list entries by difficulty.</summary>
public sealed class ItemColorDataSO
{
    public Color Begginer = Color.White;
    public Color Easy = Color.White;
    public Color Medium = Color.White;
    public Color Hard = Color.White;
    public Color Expert = Color.White;
    public Color Extra = Color.White;
}
