namespace Howlwood.Game;

/// <summary>A component whose members marked with <see cref="SaveAttribute"/> form part of the save.</summary>
public interface ISaveable
{
    /// <summary>
    /// Adds every marked member with its name, type, getter and setter. The list is what the save
    /// reads and restores, so a loaded value is only ever given to a member of a known type.
    /// </summary>
    void ListSavedMembers(SavedMemberList members);
}
