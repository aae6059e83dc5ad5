namespace Vorn;

/// <summary>
/// The save file as the kit sees it: owners of sections register and read their section back. The
/// game's save manager is the one implementation; the kit's own saveables (the sound switches) reach it
/// through <see cref="SaveStore.Current"/> so the kit never names the game.
/// </summary>
public interface ISaveStore
{
    /// <summary>Adds an owner of a section; sections are written in registration order.</summary>
    void Register(ISaveable saveable);

    /// <summary>The saved section of this owner, or null when there is none.</summary>
    JSONNode? LoadSave(ISaveable saveable);
}
