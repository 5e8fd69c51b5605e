/*
 * Hands subscribers the family record itself, not a snapshot, so later changes to it show through
 * the arguments.
 */
namespace Howlwood.Game;

/// <summary>The family's event arguments.</summary>
public partial class FamilyManager
{
    /// <summary>
    /// MakeChild also sends this at the maximum count, with the last child's existing record reset
    /// to newborn.
    /// </summary>
    public sealed class FamilyMemberAddedEventArgs : EventArgs
    {
        public readonly FamilyMemberData familyMemberData;

        public FamilyMemberAddedEventArgs(FamilyMemberData familyMemberData)
        {
            this.familyMemberData = familyMemberData;
        }
    }

    /// <summary>
    /// ReleaseChild sends this after taking the record out of familySaveData.
    /// </summary>
    public sealed class FamilyMemberRemovedEventArgs : EventArgs
    {
        public readonly FamilyMemberData familyMemberData;

        public FamilyMemberRemovedEventArgs(FamilyMemberData familyMemberData)
        {
            this.familyMemberData = familyMemberData;
        }
    }

    /// <summary>
    /// AddExperience sends this after StageChanged, once the record has passed the middle stage.
    /// </summary>
    public sealed class ChildRaisedEventArgs : EventArgs
    {
        public readonly FamilyMemberData childData;

        public ChildRaisedEventArgs(FamilyMemberData childData)
        {
            this.childData = childData;
        }
    }
}
