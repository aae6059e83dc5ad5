using Engine;

namespace Vorn;

/// <summary>One pack of levels: configured data, its levels made on first use.</summary>
public sealed class PackInfo
{
    public string packId = string.Empty;
    public string packName = string.Empty;
    public string packDescription = string.Empty;
    public PackUnlockType unlockType;
    public int unlockAmount;
    public List<TextAsset> levelFiles = new();
    private List<LevelData>? levelDatas;

    /// <summary>The pack's levels, created on first use.</summary>
    public List<LevelData> LevelDatas
    {
        get
        {
            if (levelDatas == null) CreateLevelDatas();
            return levelDatas!;
        }
    }

    /// <summary>True once the levels have been created.</summary>
    public bool HasLevelDats => levelDatas != null;

    /// <summary>Makes one unparsed level per level file, in order.</summary>
    public void CreateLevelDatas()
    {
        levelDatas = new List<LevelData>(levelFiles.Count);
        for (var i = 0; i < levelFiles.Count; i++) levelDatas.Add(new LevelData(levelFiles[i], packId, i));
    }
}
