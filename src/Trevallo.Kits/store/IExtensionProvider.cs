namespace Trevallo.Kits.Store;

public interface IExtensionProvider
{
    /// <summary>The extension of this kind.</summary>
    /// <exception cref="NotSupportedException">The store has no extension of this kind.</exception>
    T GetExtension<T>() where T : IStoreExtension;
}
