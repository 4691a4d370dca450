using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Spotters.Engine;
using Spotters.Engine.Audio;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;

namespace Spotters.Game.Data.Assets;

/// <summary>
/// Turns an asset's bytes into the object type asked for: text assets, raw bytes, strings, textures (on the main
/// thread), audio clips, fonts, and otherwise a settings object read from JSON. Other layers may register their own types.
/// </summary>
public static class AssetDecoders
{
    private static readonly Dictionary<Type, Func<World, string, byte[], object?>> s_decoders = new()
    {
        [typeof(TextAsset)] = (_, path, bytes) => new TextAsset(Path.GetFileNameWithoutExtension(path), bytes),
        [typeof(byte[])] = (_, _, bytes) => bytes,
        [typeof(string)] = (_, _, bytes) => TextAsset.DecodeUtf8(bytes),
        [typeof(ITexture)] = (world, path, bytes) => world.Graphics?.LoadTexture(bytes, path),
        [typeof(IAudioClip)] = (world, path, bytes) => world.Audio.LoadClip(path, bytes),
        [typeof(Font)] = (_, path, bytes) => new Font(bytes, Path.GetFileNameWithoutExtension(path)),
    };

    private static readonly Lock s_lock = new();

    public static void Register<T>(Func<World, string, byte[], T?> decode)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(decode);
        lock (s_lock)
            s_decoders[typeof(T)] = decode;
    }

    /// <summary>
    /// Starts the part of decoding that can leave the main thread (a texture's pixels); false when the type has
    /// none. The task's result finishes the object on the main thread.
    /// </summary>
    public static bool TryStartOffMainThread(World world, Type type, string path, byte[] bytes, [NotNullWhen(true)] out Task<Func<object?>>? request)
    {
        request = null;
        if (type != typeof(ITexture) || world.Graphics is not { } graphics)
            return false;
        request = Task.Run<Func<object?>>(() =>
        {
            var image = graphics.DecodeImage(bytes, path);
            if (image is null)
                return () => graphics.LoadTexture(bytes, path);
            return () =>
            {
                using (image)
                    return graphics.CreateTexture(image.Width, image.Height, image.Rgba, path);
            };
        });
        return true;
    }

    /// <summary>The object, or null with <paramref name="error"/> set.</summary>
    public static object? Decode(World world, Type type, string path, byte[] bytes, out string? error)
    {
        error = null;
        Func<World, string, byte[], object?>? decoder;
        lock (s_lock)
            s_decoders.TryGetValue(type, out decoder);
        try
        {
            var result = decoder is not null ? decoder(world, path, bytes) : SettingsJson.Deserialize(bytes, type);
            if (result is null)
                error = $"{path} did not decode as {type.Name}";
            return result;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException)
        {
            error = $"{path} did not decode as {type.Name}: {e.Message}";
            return null;
        }
    }
}
