using System.Text.Json;
using System.Text.Json.Serialization;

namespace Trevallo.Contracts;

/// <summary>
/// The wire types' JSON metadata, made at build time: the first call of each kind (the start-up
/// login above all) then builds no serializer by reflection on either side of the wire. Its options
/// are the wire format's; <see cref="WireFormat.Json"/> falls back to reflection for any other type.
/// </summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    AllowTrailingCommas = false, ReadCommentHandling = JsonCommentHandling.Disallow)]
[JsonSerializable(typeof(AccountInfoResponse))]
[JsonSerializable(typeof(AppleLinkRequest))]
[JsonSerializable(typeof(AppleLoginRequest))]
[JsonSerializable(typeof(DeviceLinkRequest))]
[JsonSerializable(typeof(DeviceLoginRequest))]
[JsonSerializable(typeof(DisplayNameRequest))]
[JsonSerializable(typeof(DisplayNameResponse))]
[JsonSerializable(typeof(EmptyResponse))]
[JsonSerializable(typeof(ErrorBody))]
[JsonSerializable(typeof(FacebookLinkRequest))]
[JsonSerializable(typeof(FacebookLoginRequest))]
[JsonSerializable(typeof(IdentityProfile))]
[JsonSerializable(typeof(IdentitySignInRequest))]
[JsonSerializable(typeof(IdentityToken))]
[JsonSerializable(typeof(LoginResponse))]
[JsonSerializable(typeof(StartPurchaseRequest))]
[JsonSerializable(typeof(StoreCatalogueResponse))]
[JsonSerializable(typeof(StoreReceipt))]
[JsonSerializable(typeof(StoreTransactionsResponse))]
[JsonSerializable(typeof(TimeResponse))]
[JsonSerializable(typeof(TitleDataResponse))]
[JsonSerializable(typeof(UpdateUserDataRequest))]
[JsonSerializable(typeof(UpdateUserDataResponse))]
[JsonSerializable(typeof(UserDataResponse))]
internal sealed partial class WireJsonContext : JsonSerializerContext;
