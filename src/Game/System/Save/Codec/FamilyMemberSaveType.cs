/*
 * Converts a family member record to and from a class node of the save format, and judges whether
 * a decoded record is usable. The constructor builds one layout from the member types of the two
 * enum codecs and the primitive types; Encode fills that layout by position and Decode reads it
 * back by the same positions. TryMakeFit then looks at the decoded values, since decoding accepts
 * enum numbers that have no name.
 */
namespace Howlwood.Game;

/// <summary>
/// The family record, written with its seven fields. The miniboss flag is an auto-property, so
/// its field carries the compiler's backing-field name, as the classic serialiser writes it.
/// </summary>
internal sealed class FamilyMemberSaveType : SaveType<FamilyManager.FamilyMemberData>
{
    /// <summary>
    /// This string becomes a member name in the saved layout. It is written by hand, so it does not
    /// follow a rename of the property, and changing it changes the format.
    /// </summary>
    internal const string MinibossDemandField = "<HasMinibossDemand>k__BackingField";

    /// <summary>
    /// Field initializers run before the constructor body, so both enum codecs exist when the
    /// layout asks for their member types.
    /// </summary>
    private readonly SaveType<FamilyMemberScheme.Id> schemeId = new EnumSaveType<FamilyMemberScheme.Id>();
    private readonly SaveType<Gender> gender = new EnumSaveType<Gender>();
    private readonly NrbfClassLayout layout;

    public FamilyMemberSaveType()
        : base(typeof(FamilyManager.FamilyMemberData).FullName!, NrbfLibraries.GameLibrary, "FamilyMemberData")
    {
        // Names and types are parallel lists, and their order is the contract for Encode and
        // Decode: a member inserted or moved here must move in both of them too. For example,
        // experience is third, so Decode takes it from Values[2].
        layout = new NrbfClassLayout(
            TypeName,
            Library,
            ["schemeId", "gender", "experience", "skinId", "_previousDemand", "_currentDemand", MinibossDemandField],
            [
                schemeId.MemberType,
                gender.MemberType,
                NrbfMemberType.OfPrimitive(NrbfPrimitiveType.Single),
                NrbfMemberType.String,
                NrbfMemberType.String,
                NrbfMemberType.String,
                NrbfMemberType.OfPrimitive(NrbfPrimitiveType.Boolean),
            ]);
        MemberType = NrbfMemberType.OfClass(TypeName, NrbfLibraries.GameLibrary);
    }

    internal override NrbfMemberType MemberType { get; }

    internal override NrbfNode Encode(FamilyManager.FamilyMemberData value, SaveCodecContext context)
    {
        // Comes first because the lines below read the record's members.
        CheckNotNull(value, context);
        return new NrbfClass(
            layout,
            [
                EncodeMember(schemeId, value.schemeId, "schemeId", context),
                EncodeMember(gender, value.gender, "gender", context),
                EncodeMember(SaveTypes.Float, value.experience, "experience", context),
                EncodeMember(SaveTypes.String, value.skinId, "skinId", context),
                EncodeMember(SaveTypes.String, value._previousDemand, "_previousDemand", context),
                EncodeMember(SaveTypes.String, value._currentDemand, "_currentDemand", context),
                EncodeMember(SaveTypes.Bool, value.HasMinibossDemand, "HasMinibossDemand", context),
            ],
            isValueType: false);
    }

    internal override FamilyManager.FamilyMemberData Decode(NrbfNode node, SaveCodecContext context)
    {
        // The node is matched against the layout before its values are read by index.
        NrbfClass found = ExpectClass(node, layout, context);

        // The record keeps "none" as an empty string, so a stored null reads as empty.
        return new FamilyManager.FamilyMemberData
        {
            schemeId = DecodeMember(schemeId, found.Values[0], "schemeId", context),
            gender = DecodeMember(gender, found.Values[1], "gender", context),
            experience = DecodeMember(SaveTypes.Float, found.Values[2], "experience", context),
            skinId = DecodeMember(SaveTypes.String, found.Values[3], "skinId", context) ?? string.Empty,
            _previousDemand = DecodeMember(SaveTypes.String, found.Values[4], "_previousDemand", context) ?? string.Empty,
            _currentDemand = DecodeMember(SaveTypes.String, found.Values[5], "_currentDemand", context) ?? string.Empty,
            HasMinibossDemand = DecodeMember(SaveTypes.Bool, found.Values[6], "HasMinibossDemand", context),
        };
    }

    /// <summary>
    /// Refuses the whole record at the first unfit part; &amp;&amp; stops there, so later parts
    /// leave no note. An unnamed gender number, for instance, rejects the record before experience
    /// is looked at. The strings and the miniboss flag are not checked. The parts are passed as
    /// local copies, so the record itself is left unchanged.
    /// </summary>
    internal override bool TryMakeFit(ref FamilyManager.FamilyMemberData value, List<string> notes)
    {
        FamilyMemberScheme.Id scheme = value.schemeId;
        Gender sex = value.gender;
        float experience = value.experience;
        return IsPartFit(schemeId, ref scheme, "schemeId", notes)
            && IsPartFit(gender, ref sex, "gender", notes)
            && IsPartFit(SaveTypes.Float, ref experience, "experience", notes);
    }

    internal override void CollectNames(HashSet<string> names)
    {
        // Both enums are stored as classes with layouts of their own, so their names are collected
        // besides this record's.
        AddLayout(names, layout);
        schemeId.CollectNames(names);
        gender.CollectNames(names);
    }
}
