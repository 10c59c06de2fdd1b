namespace Trevallo.Kits.Store;

/// <summary>A store-specific part of the purchasing service.</summary>
public interface IStoreExtension
{
}
