/*
 * Rebuilds a settings or analytics object from the bytes of a stored record. Read decodes the root
 * record, picks one of two shapes by its type name, has RequireMembers compare the member list,
 * and then hands over to ReadSettings or ReadAnalytics. Those fetch each member through a getter
 * that accepts one exact type and throws otherwise, so a caller gets a completely filled object or
 * an exception. The member lists and class names come from SaveRecordFormat, which
 * SaveRecordWriter uses too, so both sides must change together.
 */
using System.Formats.Nrbf;
using System.Runtime.Serialization;

namespace Bluelight.Game.Flow.Save;

/// <summary>
/// Reads a stored record back. Stored text is untrusted, so the decoder only parses the
/// records and this class accepts exactly the two known shapes; nothing is instantiated
/// from type names in the data.
/// </summary>
internal static class SaveRecordReader
{
    /// <summary>Returns a <see cref="SettingsStore"/> or an <see cref="AnalyticsStore"/>.</summary>
    /// <exception cref="SerializationException">The bytes are not one of the two records.</exception>
    public static object Read(byte[] bytes)
    {
        // Used after the stream is disposed: decoding has parsed the records into memory by then.
        ClassRecord root;
        using (var stream = new MemoryStream(bytes, writable: false))
        {
            // Trailing buffer zeros after the message end are left unread.
            root = NrbfDecoder.DecodeClassRecord(stream, leaveOpen: true);
        }

        // The full name leaves out the assembly, so the library named in the data plays no part in
        // this choice.
        switch (root.TypeName.FullName)
        {
            case SaveRecordFormat.SettingsClassName:
                // The member check runs before any value is read, because asking a record for a
                // name it lacks throws a different kind of exception.
                RequireMembers(root, SaveRecordFormat.SettingsMembers);
                return ReadSettings(root);
            case SaveRecordFormat.AnalyticsClassName:
                RequireMembers(root, SaveRecordFormat.AnalyticsMembers);
                return ReadAnalytics(root);
            default:
                throw new SerializationException("Unexpected record type '" + root.TypeName.FullName + "'.");
        }
    }

    private static void RequireMembers(ClassRecord record, string[] members)
    {
        // This is the record kind SaveRecordWriter emits; kinds that omit the member types or
        // refer to an earlier record's layout are refused.
        if (record.RecordType != SerializationRecordType.ClassWithMembersAndTypes)
        {
            throw new SerializationException("Record '" + record.TypeName.FullName + "' does not carry its member types.");
        }
        // Names, count and order must all match, so a record with the right members but two of
        // them swapped is rejected.
        if (!record.MemberNames.SequenceEqual(members))
        {
            throw new SerializationException("Record '" + record.TypeName.FullName + "' has unexpected members.");
        }
    }

    private static SettingsStore ReadSettings(ClassRecord record)
    {
        // A getter that throws abandons the whole object, so the field defaults of SettingsStore
        // never stand in for a bad value.
        return new SettingsStore
        {
            SoundEnabled = Boolean(record, nameof(SettingsStore.SoundEnabled)),
            MusicEnabled = Boolean(record, nameof(SettingsStore.MusicEnabled)),
            ControlMethod = ControlMethod(record),
            IsRightHanded = Boolean(record, nameof(SettingsStore.IsRightHanded)),
        };
    }

    private static AnalyticsStore ReadAnalytics(ClassRecord record)
    {
        return new AnalyticsStore
        {
            TotalPlays = Int32(record, nameof(AnalyticsStore.TotalPlays)),
            TotalPlayTime = Single(record, nameof(AnalyticsStore.TotalPlayTime)),
            TotalLaunches = Int32(record, nameof(AnalyticsStore.TotalLaunches)),
            TotalCompleted = Int32(record, nameof(AnalyticsStore.TotalCompleted)),
            TotalFailed = Int32(record, nameof(AnalyticsStore.TotalFailed)),
            TotalSkipped = Int32(record, nameof(AnalyticsStore.TotalSkipped)),
            TotalRetries = Int32(record, nameof(AnalyticsStore.TotalRetries)),
            LastSelectedVehicleID = Int32(record, nameof(AnalyticsStore.LastSelectedVehicleID)),
            TotalLevelsUnlocked = Int32(record, nameof(AnalyticsStore.TotalLevelsUnlocked)),
            HasSeenIntroTutorial = Boolean(record, nameof(AnalyticsStore.HasSeenIntroTutorial)),
            HasSelectedControls = Boolean(record, nameof(AnalyticsStore.HasSelectedControls)),
        };
    }

    /// <summary>
    /// An enum is stored as a nested class record with a single integer member, so it is unpacked
    /// in two stages: first the shape, then the number.
    /// </summary>
    private static ControlMethods ControlMethod(ClassRecord record)
    {
        // The type pattern comes first because the later conditions use the value it binds; a null
        // or a plain number already fails here.
        if (record.GetRawValue(nameof(SettingsStore.ControlMethod)) is not ClassRecord value
            || value.RecordType != SerializationRecordType.ClassWithMembersAndTypes
            || value.TypeName.FullName != SaveRecordFormat.ControlMethodsClassName
            || !value.MemberNames.SequenceEqual([SaveRecordFormat.EnumValueMemberName]))
        {
            throw new SerializationException("Member 'ControlMethod' is not a '" + SaveRecordFormat.ControlMethodsClassName + "'.");
        }
        // Going through the Int32 getter also rejects an enum stored with another underlying type,
        // such as byte or long.
        int code = Int32(value, SaveRecordFormat.EnumValueMemberName);
        // An unknown steering mode would reach the input layer unchecked.
        if (!Enum.IsDefined((ControlMethods)code))
        {
            throw new SerializationException("Member 'ControlMethod' has the unknown value " + code + ".");
        }
        return (ControlMethods)code;
    }

    private static bool Boolean(ClassRecord record, string member)
    {
        // The pattern matches the boxed type exactly and converts nothing: an integer 1 is not
        // taken as true, and null fails as well.
        return record.GetRawValue(member) is bool value ? value : throw WrongType(member, "Boolean");
    }

    private static int Int32(ClassRecord record, string member)
    {
        return record.GetRawValue(member) is int value ? value : throw WrongType(member, "Int32");
    }

    private static float Single(ClassRecord record, string member)
    {
        // A stored double is refused, not narrowed to float.
        return record.GetRawValue(member) is float value ? value : throw WrongType(member, "Single");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so the getters can use it in a throw
    /// expression.
    /// </summary>
    private static SerializationException WrongType(string member, string type)
    {
        return new SerializationException("Member '" + member + "' is not of type " + type + ".");
    }
}
