using System.Reflection;
using Platform;

namespace BallotRoad.Frame;

/// <summary>
/// Carries the key text of the save-file cipher. The text is the build setting <c>SaveEncryptKey</c> (MSBuild property,
/// stamped into this assembly's metadata), because a save can be read only with the key that wrote it: a build that must
/// read existing saves keeps the key of the build that wrote them.
/// </summary>
public sealed class GameManager : Behaviour
{
    const string MetadataKey = "SaveEncryptKey";

    /// <summary>Eight characters: their UTF-16 bytes are the 16-byte AES key. Read-only static, as metadata is not a compile-time constant.</summary>
    public static readonly string ENCRYPT_KEY = BuildKey();

    static string BuildKey()
    {
        foreach (var a in typeof(GameManager).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (a.Key == MetadataKey && !string.IsNullOrEmpty(a.Value)) return a.Value;
        // The project file always stamps it; its default lives there and nowhere else.
        throw new InvalidOperationException("This build carries no SaveEncryptKey: saves could be neither read nor written.");
    }
}
