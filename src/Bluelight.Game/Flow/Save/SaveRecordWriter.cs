/*
 * Serialises a settings or analytics object into a zero-padded byte array that SaveRecordReader
 * can read back. Write emits the stream header and library record, then one root class record,
 * then the end marker, and copies the result into an array sized by BufferCapacity. The format has
 * no separators, so each write must come in exactly this order and width. A class record is built
 * in two steps: WriteClassInfo puts down its identity and member names, and the calling method
 * adds type codes, library id and values.
 */
using System.Runtime.Serialization;
using System.Text;

namespace Bluelight.Game.Flow.Save;

/// <summary>
/// Writes the two save records in the binary record format by hand. The layout is
/// small and fixed, so no general serializer is involved.
/// </summary>
internal static class SaveRecordWriter
{
    /// <summary>The serialised record followed by zeros up to the working buffer's capacity.</summary>
    public static byte[] Write(object record)
    {
        using var stream = new MemoryStream(SaveRecordFormat.MinimumBufferSize);
        // The strict encoding throws on a lone surrogate instead of replacing it. Leaving the
        // stream open lets its bytes be copied after the writer has been disposed and flushed.
        using (var writer = new BinaryWriter(stream, new UTF8Encoding(false, true), leaveOpen: true))
        {
            WriteHeader(writer);
            switch (record)
            {
                case SettingsStore settings:
                    WriteSettings(writer, settings);
                    break;
                case AnalyticsStore analytics:
                    WriteAnalytics(writer, analytics);
                    break;
                default:
                    // The header is already in the stream at this point, but the exception
                    // discards it, so no partial record is returned.
                    throw new SerializationException("Type '" + record.GetType().Name + "' is not a save record.");
            }
            writer.Write(SaveRecordFormat.MessageEnd);
        }

        int length = (int)stream.Length;
        var buffer = new byte[BufferCapacity(length)];
        // The stream's own buffer can be longer than what was written, so only the first length
        // bytes are taken; the rest of the new array stays zero.
        stream.GetBuffer().AsSpan(0, length).CopyTo(buffer);
        return buffer;
    }

    /// <summary>Smallest of 256, 512, 1024, ... that holds <paramref name="length"/> bytes.</summary>
    public static int BufferCapacity(int length)
    {
        int capacity = SaveRecordFormat.MinimumBufferSize;
        // Doubling stops at the first capacity that fits: 300 bytes give 512, while exactly 256
        // stay at 256.
        while (capacity < length)
        {
            capacity *= 2;
        }
        return capacity;
    }

    private static void WriteHeader(BinaryWriter writer)
    {
        writer.Write(SaveRecordFormat.SerializedStreamHeader);
        writer.Write(SaveRecordFormat.RootId);
        writer.Write(-1); // header id
        writer.Write(1); // major version
        writer.Write(0); // minor version

        // The library record precedes the class records because they refer to it by LibraryId.
        writer.Write(SaveRecordFormat.BinaryLibrary);
        writer.Write(SaveRecordFormat.LibraryId);
        writer.Write(SaveRecordFormat.LibraryName);
    }

    /// <summary>
    /// Writes only the front part of a class record. The caller must continue with one type code
    /// for each member, the extra type information, the library id and the values.
    /// </summary>
    private static void WriteClassInfo(BinaryWriter writer, int objectId, string className, string[] members)
    {
        writer.Write(SaveRecordFormat.ClassWithMembersAndTypes);
        writer.Write(objectId);
        writer.Write(className);
        writer.Write(members.Length);
        foreach (string member in members)
        {
            writer.Write(member);
        }
    }

    private static void WriteSettings(BinaryWriter writer, SettingsStore settings)
    {
        WriteClassInfo(writer, SaveRecordFormat.RootId, SaveRecordFormat.SettingsClassName, SaveRecordFormat.SettingsMembers);

        // One type code for each member in stored order; the third is the enum, which counts as a
        // class.
        writer.Write(SaveRecordFormat.BinaryTypePrimitive);
        writer.Write(SaveRecordFormat.BinaryTypePrimitive);
        writer.Write(SaveRecordFormat.BinaryTypeClass);
        writer.Write(SaveRecordFormat.BinaryTypePrimitive);

        // Details for those codes in the same order: a primitive gives its kind, the enum its
        // class name and library.
        writer.Write(SaveRecordFormat.PrimitiveBoolean);
        writer.Write(SaveRecordFormat.PrimitiveBoolean);
        writer.Write(SaveRecordFormat.ControlMethodsClassName);
        writer.Write(SaveRecordFormat.LibraryId);
        writer.Write(SaveRecordFormat.PrimitiveBoolean);

        // This id belongs to the settings class itself; the one above belongs to the enum member's
        // type.
        writer.Write(SaveRecordFormat.LibraryId);

        writer.Write(settings.SoundEnabled);
        writer.Write(settings.MusicEnabled);
        // The enum is a value type, so its record follows inline.
        WriteClassInfo(writer, SaveRecordFormat.EnumValueId, SaveRecordFormat.ControlMethodsClassName, [SaveRecordFormat.EnumValueMemberName]);
        writer.Write(SaveRecordFormat.BinaryTypePrimitive);
        writer.Write(SaveRecordFormat.PrimitiveInt32);
        writer.Write(SaveRecordFormat.LibraryId);
        // The cast selects the four-byte overload, matching the Int32 kind announced above.
        writer.Write((int)settings.ControlMethod);
        writer.Write(settings.IsRightHanded);
    }

    private static void WriteAnalytics(BinaryWriter writer, AnalyticsStore analytics)
    {
        WriteClassInfo(writer, SaveRecordFormat.RootId, SaveRecordFormat.AnalyticsClassName, SaveRecordFormat.AnalyticsMembers);

        // The format wants all type codes before all primitive kinds, hence two passes. The first
        // uses only the array's length, which must equal the number of analytics members.
        foreach (byte _ in SaveRecordFormat.AnalyticsPrimitives)
        {
            writer.Write(SaveRecordFormat.BinaryTypePrimitive);
        }
        foreach (byte primitive in SaveRecordFormat.AnalyticsPrimitives)
        {
            writer.Write(primitive);
        }
        writer.Write(SaveRecordFormat.LibraryId);

        // The values follow the order of AnalyticsMembers. Each field's declared type selects the
        // overload and so the byte width, so changing a field's type also means changing its entry
        // in AnalyticsPrimitives.
        writer.Write(analytics.TotalPlays);
        writer.Write(analytics.TotalPlayTime);
        writer.Write(analytics.TotalLaunches);
        writer.Write(analytics.TotalCompleted);
        writer.Write(analytics.TotalFailed);
        writer.Write(analytics.TotalSkipped);
        writer.Write(analytics.TotalRetries);
        writer.Write(analytics.LastSelectedVehicleID);
        writer.Write(analytics.TotalLevelsUnlocked);
        writer.Write(analytics.HasSeenIntroTutorial);
        writer.Write(analytics.HasSelectedControls);
    }
}
