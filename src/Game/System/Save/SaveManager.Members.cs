/*
 * Turns the managers' marked members into save bytes and back. CollectSections asks each ISaveable
 * component once for its members and pairs them with registered save types; the resulting sections
 * drive the schema, the writing and the applying alike. On a load, Convert decodes the bytes and
 * judges the game time, and Apply then checks the values and sets them. Sections must be collected
 * before either direction runs, since a schema built without them knows only the game time.
 */
using System.Globalization;
using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>The saved members of the managers: collected once, built into the save bytes, checked and applied.</summary>
public sealed partial class SaveManager
{
    /// <summary>Checks and decodes save bytes; null, with the reason logged, when refused.</summary>
    private Candidate? Convert(byte[] data, string source, double currentGameTime)
    {
        SaveReadResult result = SaveFileCodec.Decode(data, BuildSchema());
        if (!result.IsSuccess)
        {
            if (result.Failure == SaveReadFailure.InvalidDigest)
            {
                LogProgress("ConvertData failed. Reason: Not valid hash");
            }
            else
            {
                LogProgress("Data Load (" + source + ") failed. cause: " + result.Error);
            }

            return null;
        }

        SaveDictionary root = result.Root!;
        float? storedTime = null;
        if (root.TryGet(GameTimeKey, out float time))
        {
            // Taken out so that the root handed on is left with the sections alone. A file without
            // this key is still accepted, with no stored time.
            root.Remove(GameTimeKey);

            // Every later file is compared with this time and every later save writes it on.
            if (!float.IsFinite(time) || time < 0f)
            {
                LogProgress("Data Load (" + source + ") failed. cause: the game time " + time.ToString(CultureInfo.InvariantCulture) + " is not a finite number of seconds, 0 or more");
                return null;
            }

            // An absurd time would win over every good file, delete it and stop the clock for good.
            if (time > MaxPlausibleGameTime)
            {
                LogProgress(string.Format(
                    CultureInfo.InvariantCulture,
                    "Data Load ({0}) failed. cause: the game time {1} s is more than {2} s (ten years of play without a pause)",
                    source,
                    time,
                    MaxPlausibleGameTime));
                return null;
            }

            // Compared as the file stores it: our own last save rounds the clock to a float.
            if (time < (float)currentGameTime)
            {
                LogProgress(string.Format(
                    CultureInfo.InvariantCulture,
                    "UnpackData failed. Reason: Current game time {0} >  data game time {1}",
                    currentGameTime,
                    time));
                return null;
            }

            // Equal times pass. With the clock at 100000.003 s our own save holds 100000; as
            // floats the two are equal, whereas comparing with the unrounded clock would refuse
            // that save.
            storedTime = time;
        }

        return new Candidate(source, root, storedTime);
    }

    /// <summary>Gives every manager its stored members; all values are checked before any is set.</summary>
    private bool Apply(Candidate candidate)
    {
        // Assignments are gathered first and made after the loops, so a wrong type in the last
        // section returns false while the managers still hold all their old values.
        var assignments = new List<(SavedMember Member, object? Value)>();
        for (int s = 0; s < sections.Count; s++)
        {
            Section section = sections[s];
            if (!candidate.Root.TryGetDictionary(section.Name, out SaveDictionary? stored))
            {
                // A section or member that the file lacks is skipped and keeps its present value,
                // so files written before a member was added still load.
                continue;
            }

            for (int m = 0; m < section.Members.Count; m++)
            {
                SavedMember member = section.Members[m].Member;
                if (!stored.TryGetValue(member.Name, out object? value))
                {
                    continue;
                }

                // A null passes this test, as it has no type to compare, and is left for IsFit to
                // judge. A value of the wrong type refuses the whole file, while an unfit one
                // costs only its own member.
                if (value != null && !member.ValueType.IsInstanceOfType(value))
                {
                    LogProgress("Data Load (" + candidate.Source + ") failed. cause: " + section.Name + "." + member.Name + " holds a " + value.GetType().Name + ", not a " + member.ValueType.Name);
                    return false;
                }

                if (IsFit(candidate.Source, section.Name, section.Members[m], ref value))
                {
                    assignments.Add((member, value));
                }
            }
        }

        for (int i = 0; i < assignments.Count; i++)
        {
            assignments[i].Member.TrySetValue(assignments[i].Value);
        }

        // Without a stored time the clock stays as it was, so the next file is compared with the
        // same time as this one.
        if (candidate.GameTime is float time)
        {
            GameTime = time;
        }

        // The last cloud answer cannot lie after the clock; one that does would never let a cloud save fall due.
        if (lastCloudSave > GameTime || !float.IsFinite(lastCloudSave))
        {
            LogProgress(string.Format(CultureInfo.InvariantCulture, "Loaded lastCloudSave = {0} lies after the game time; it is set to {1}", lastCloudSave, GameTime));
            // For example, a loaded value of 900 with the clock at 600 becomes 600. This has to
            // follow the assignments and the clock, since both sides of the comparison may have
            // just changed.
            lastCloudSave = (float)GameTime;
        }

        LogProgress(string.Format(CultureInfo.InvariantCulture, "Loaded gameTime = {0}", GameTime));
        return true;
    }

    /// <summary>
    /// A value the manager cannot use keeps the member's own value; unfit elements of a collection
    /// are left out. Either way the rest of the file still loads.
    /// </summary>
    private static bool IsFit(string source, string sectionName, (SavedMember Member, SaveType Type) entry, ref object? value)
    {
        // Notes serve both outcomes: on refusal the last one is the reason, so a save type that
        // returns false must have added one; on success they tell what was changed or left out.
        var notes = new List<string>();
        bool isFit = entry.Type.TryMakeFitObject(ref value, notes);
        string name = sectionName + "." + entry.Member.Name;
        if (!isFit)
        {
            Log.Warning("Data Load (" + source + "): " + name + " is refused, " + notes[^1] + "; it keeps its value.");
            return false;
        }

        for (int i = 0; i < notes.Count; i++)
        {
            Log.Warning("Data Load (" + source + "): " + name + ": " + notes[i] + ".");
        }

        return true;
    }

    /// <summary>
    /// Reads the members through their getters at the moment of the call, so the bytes hold the
    /// state as it is now and not as it was when the save was requested. Returns null, with the
    /// error logged, when encoding fails; callers must then skip the write.
    /// </summary>
    private byte[]? BuildSaveBytes()
    {
        var root = new SaveDictionary();
        for (int s = 0; s < sections.Count; s++)
        {
            Section section = sections[s];
            SaveDictionary members = root.AddDictionary(section.Name);
            for (int m = 0; m < section.Members.Count; m++)
            {
                (SavedMember member, SaveType type) = section.Members[m];
                members.Set(member.Name, type, member.GetValue());
            }
        }

        // Stored beside the sections as a float, which rounds the clock; Convert allows for that
        // when it compares times.
        root.Set(GameTimeKey, SaveTypes.Float, (float)GameTime);
        SaveWriteResult result = SaveFileCodec.Encode(root);
        if (!result.IsSuccess)
        {
            Log.Error("Save could not be encoded: " + result.Error);
            return null;
        }

        return result.Bytes;
    }
    private void CollectSections()
    {
        // Later calls return here, because collecting again would add each section a second time.
        if (areSectionsCollected)
        {
            return;
        }

        areSectionsCollected = true;
        Managers? root = Managers.Instance;
        if (root == null)
        {
            return;
        }

        SaveTypeRegistry registry = GameSaveTypes.Registry;
        List<ISaveable> saveables = root.GameObject.GetComponentsInChildren<ISaveable>(true);
        for (int i = 0; i < saveables.Count; i++)
        {
            var list = new SavedMemberList();
            saveables[i].ListSavedMembers(list);
            var members = new List<(SavedMember, SaveType)>(list.Members.Count);
            foreach (SavedMember member in list.Members)
            {
                // A member of an unregistered type is left out of the section, and so out of both
                // the schema and the written bytes; the component's other members are still saved.
                if (registry.TryGet(member.ValueType, out SaveType? type))
                {
                    members.Add((member, type));
                }
                else
                {
                    Log.Error("Saved member " + saveables[i].GetType().Name + "." + member.Name + " has a type the save cannot hold: " + member.ValueType);
                }
            }

            // The component's type name is the key under which Apply finds the section, so after
            // renaming the class its values in older files are no longer matched.
            sections.Add(new Section(saveables[i].GetType().Name, members));
        }
    }

    /// <summary>
    /// Uses the same names and save types as BuildSaveBytes, so what one run writes is what the
    /// decoder expects in the next. A member changed in only one of the two would break that match.
    /// </summary>
    private SaveSchema BuildSchema()
    {
        var schema = new SaveSchema();
        schema.Add(GameTimeKey, SaveTypes.Float);
        for (int s = 0; s < sections.Count; s++)
        {
            SaveSchema section = schema.AddSection(sections[s].Name);
            foreach ((SavedMember member, SaveType type) in sections[s].Members)
            {
                section.Add(member.Name, type);
            }
        }

        return schema;
    }

    private sealed record Section(string Name, List<(SavedMember Member, SaveType Type)> Members);

    /// <summary>
    /// A decoded file whose game time has passed the checks but whose values have not yet been
    /// fitted or given to a manager.
    /// </summary>
    private sealed class Candidate
    {
        public Candidate(string source, SaveDictionary root, float? gameTime)
        {
            Source = source;
            Root = root;
            GameTime = gameTime;
        }

        public string Source { get; }

        public SaveDictionary Root { get; }

        /// <summary>
        /// Null when the file held no game time. LoadFromLocal then keeps the last timed file
        /// beside this one.
        /// </summary>
        public float? GameTime { get; }
    }
}
