/*
 * Writes a settings record in the binary layout the reader expects, with public fields that a test
 * sets before calling Build. Without changes the result is a complete record that the reader
 * accepts.
 */
namespace Bluelight.Game.Tests.Flow.Save;

/// <summary>
/// Builds settings-shaped payloads from scratch, so reader tests can bend one detail at a
/// time. Written independently of the game's writer.
/// </summary>
internal sealed class SettingsPayload
{
    public string ClassName = "SettingsStore";
    /// <summary>
    /// Keep four names with the enum third, because Build writes the kind bytes and values for that
    /// arrangement whatever the names are.
    /// </summary>
    public string[] Members = ["SoundEnabled", "MusicEnabled", "ControlMethod", "IsRightHanded"];
    public bool SoundAsInt32;
    public string EnumClassName = "GameManager+ControlMethods";
    public string EnumMember = "value__";
    public int EnumValue = 1;
    public string LibraryName = "Some.Other.Library";
    /// <summary>
    /// Number of bytes to keep; a negative value keeps them all.
    /// </summary>
    public int CutAt = -1;

    public byte[] Build()
    {
        var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            // The casts matter: a byte takes one byte in the stream, a plain int four.
            w.Write((byte)0);
            w.Write(1);
            w.Write(-1);
            w.Write(1);
            w.Write(0);
            w.Write((byte)12);
            // The library's id, repeated wherever the class and the enum refer to their library.
            w.Write(5);
            w.Write(LibraryName);

            w.Write((byte)5);
            w.Write(1);
            w.Write(ClassName);
            w.Write(Members.Length);
            foreach (string member in Members)
            {
                w.Write(member);
            }
            w.Write(new byte[] { 0, 0, 4, 0 });
            w.Write(SoundAsInt32 ? (byte)8 : (byte)1);
            w.Write((byte)1);
            w.Write(EnumClassName);
            w.Write(5);
            w.Write((byte)1);
            w.Write(5);

            // The value's width must match the type code written above, four bytes or one, or the
            // fields after it would shift.
            if (SoundAsInt32)
            {
                w.Write(0);
            }
            else
            {
                w.Write(false);
            }
            w.Write(false);
            w.Write((byte)5);
            w.Write(-7);
            w.Write(EnumClassName);
            w.Write(1);
            w.Write(EnumMember);
            w.Write((byte)0);
            w.Write((byte)8);
            w.Write(5);
            w.Write(EnumValue);
            w.Write(false);
            w.Write((byte)11);
        }
        byte[] bytes = stream.ToArray();
        return CutAt >= 0 ? bytes[..CutAt] : bytes;
    }
}
