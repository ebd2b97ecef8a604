namespace KiteDuel.Engine.Diagnostics;

/// <summary>
/// Running counts of the one-off work a frame may do besides drawing: pictures and meshes sent to the GPU,
/// shaders compiled, sounds made, saved state written to the disk. The bench's frame log reads them, so a long frame can say
/// what it was doing. Counting costs one addition, so it stays in the code.
/// </summary>
public static class FrameWork
{
    private static int _textureUploads, _meshUploads, _shadersBuilt, _soundsMade, _storeWrites;

    public static int TextureUploads => Volatile.Read(ref _textureUploads);
    public static int MeshUploads => Volatile.Read(ref _meshUploads);
    public static int ShadersBuilt => Volatile.Read(ref _shadersBuilt);
    public static int SoundsMade => Volatile.Read(ref _soundsMade);
    public static int StoreWrites => Volatile.Read(ref _storeWrites);

    public static void TextureUploaded() => Interlocked.Increment(ref _textureUploads);
    public static void MeshUploaded() => Interlocked.Increment(ref _meshUploads);
    public static void ShaderBuilt() => Interlocked.Increment(ref _shadersBuilt);
    public static void SoundMade() => Interlocked.Increment(ref _soundsMade);
    public static void StoreWritten() => Interlocked.Increment(ref _storeWrites);
}
