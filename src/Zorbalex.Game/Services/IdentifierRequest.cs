using System.Collections;
using System.Globalization;
using System.Text.Json;
using Zorbalex.Game.Progress;
using Zorbalex.Platform.Net;

namespace Zorbalex.Game.Services;

/// <summary>The identifier service's answer; only <see cref="Uuid"/> is used.</summary>
public sealed record UuidReturn(string Uuid);

/// <summary>
/// Asks the identifier service for the current profile's identifier, once per profile: the answer is kept under
/// "uuid" + the profile current when it arrives. A failed request keeps nothing, so the next profile change asks again.
/// </summary>
public sealed class IdentifierRequest
{
    public const string Organization = "Quillmoor";
    /// <summary>How the id is made: the device identifier followed by the profile number.</summary>
    public const string IdType = "deviceId_profileId";
    /// <summary>This machine's identifier, made once: a desktop has none of its own.</summary>
    public const string DeviceIdKey = "DeviceId";

    private readonly Analytics _owner;

    public IdentifierRequest(Analytics owner) => _owner = owner;

    public static string UuidKey(int profile) => "uuid" + profile.ToString(CultureInfo.InvariantCulture);

    public void Request(int profile)
    {
        var prefs = _owner.Scene.Prefs;
        var log = _owner.Log;
        if (prefs.HasKey(UuidKey(profile)))
        {
            log.Write(prefs.GetString(UuidKey(profile)));
            return;
        }
        if (string.IsNullOrEmpty(_owner.IdentifierServiceUrl))
        {
            log.Write("Identifier service: no address configured; profile " + profile.ToString(CultureInfo.InvariantCulture) + " gets no identifier");
            return;
        }
        var address = _owner.IdentifierServiceUrl.TrimEnd('/') + "/generate_uuid?id=" + Uri.EscapeDataString(DeviceId() + profile.ToString(CultureInfo.InvariantCulture))
            + "&organization=" + Organization + "&idType=" + IdType;
        log.Write(address);
        _owner.StartCoroutine(Fetch(address));
    }

    private string DeviceId()
    {
        var prefs = _owner.Scene.Prefs;
        if (!prefs.HasKey(DeviceIdKey)) prefs.SetString(DeviceIdKey, Guid.NewGuid().ToString("N"));
        return prefs.GetString(DeviceIdKey);
    }

    private IEnumerator Fetch(string address)
    {
        var log = _owner.Log;
        log.Write("trying to get " + address);
        HttpRequest request = _owner.Scene.Http.Get(address);
        yield return request;
        var query = address.IndexOf('?', StringComparison.Ordinal);
        var path = query < 0 ? address : address[..query];
        var piece = path[(path.LastIndexOf('/') + 1)..];
        if (request.Error != null)
        {
            log.Write(piece + ": Error: " + request.Error);
            yield break;
        }
        log.Write(piece + ":\nReceived: " + request.Text);
        var uuid = Parse(request.Text);
        if (uuid == null)
        {
            log.Write(piece + ": Error: the answer is not a JSON object with a \"uuid\" text");
            yield break;
        }
        log.Write(uuid);
        var profile = UsersController.Instance.CurrentProfileId;
        _owner.Scene.Prefs.SetString(UuidKey(profile), uuid);
        _owner.SetUserProperty(UuidKey(profile), uuid);
        _owner.LogEvent("UUIDGenerated", AnalyticsParameter.Of("uuid", uuid));
    }

    /// <summary>The "uuid" text of the answer; none when the body is not such a JSON object or the text is empty.</summary>
    public static string? Parse(string? body)
    {
        if (string.IsNullOrWhiteSpace(body)) return null;
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("uuid", out var u) || u.ValueKind != JsonValueKind.String) return null;
            var uuid = u.GetString();
            return string.IsNullOrWhiteSpace(uuid) ? null : new UuidReturn(uuid).Uuid;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
