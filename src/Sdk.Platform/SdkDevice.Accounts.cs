using Gildmere.Engine.Android;


namespace Gildmere.Sdk.Platform;

/// <summary>Initialisation, the guest account, linked login types and account transfer.</summary>
public sealed partial class SdkDevice
{
    private JavaProxy? _activeListener;

    internal void Init(string? optionsJson, JavaProxy? callback)
    {
        var options = ReadObject(optionsJson, "init options");
        var appv = Text(options, "appv") ?? "";
        var record = Json(new Dictionary<string, object?>
        {
            ["os"] = "android",
            ["did"] = DeviceId,
            ["appv"] = appv,
            ["pkgv"] = _context.App.Version,
            ["sdkv"] = Settings.SdkVersion,
            ["login_types"] = string.Join(",", Settings.LoginTypes),
            ["debug"] = false,
            ["screen"] = false,
            ["cki"] = false,
        });
        Later(() => GantryCallback.Finish(callback, 1, "success", record));
    }

    internal void SetActiveListener(JavaProxy? listener)
    {
        lock (_lock)
        {
            _activeListener = listener;
        }
    }

    internal void Login(string type, JavaProxy? loginCallback, JavaProxy? purchaseCallback)
    {
        if (purchaseCallback != null)
        {
            SetPurchaseListener(purchaseCallback);
        }
        if (!Settings.LoginTypes.Contains(type, StringComparer.Ordinal))
        {
            Later(() => GantryCallback.Finish(loginCallback, 0, $"login type not supported: {type}", null));
            return;
        }
        string record;
        string uid;
        string? failure;
        JavaProxy? active;
        lock (_lock)
        {
            _state.LoggedIn = true;
            _state.LoginType = type;
            if (type != "guest" && !_state.Linked.Contains(type, StringComparer.Ordinal))
            {
                _state.Linked.Add(type);
            }
            failure = SaveState();
            uid = _state.Uid;
            record = Json(new Dictionary<string, object?>
            {
                ["uid"] = uid,
                ["sid"] = RandomHex(12),
                ["displayName"] = _state.DisplayName,
                ["photoUrl"] = _state.PhotoUrl,
                ["country"] = _state.Country ?? Settings.Country,
                ["region"] = Settings.Region,
            });
            active = _activeListener;
        }
        Later(() =>
        {
            if (failure != null)
            {
                GantryCallback.Finish(loginCallback, 0, failure, null);
                return;
            }
            GantryCallback.Finish(loginCallback, 1, "success", record);
            GantryCallback.Finish(active, 1, "login", uid);
        });
    }

    internal void Logout(bool deleteAccount, JavaProxy? callback)
    {
        string? failure;
        lock (_lock)
        {
            _state.LoggedIn = false;
            if (deleteAccount)
            {
                // A deleted account takes its data with it; the device keeps its id.
                _state.Uid = NewUid();
                _state.Linked.Clear();
                _state.DisplayName = "";
                _state.PhotoUrl = "";
                _state.Country = null;
                _state.Score = null;
                _state.TransferId = null;
                _state.TransferPwd = null;
            }
            failure = SaveState();
        }
        Answer(callback, failure);
    }

    internal void Link(string? type, JavaProxy? callback)
    {
        if (type == null || type == "guest" || !Settings.LoginTypes.Contains(type, StringComparer.Ordinal))
        {
            GantryCallback.Finish(callback, 0, $"login type not supported: {type}", null);
            return;
        }
        string? failure = null;
        lock (_lock)
        {
            if (!_state.Linked.Contains(type, StringComparer.Ordinal))
            {
                _state.Linked.Add(type);
                failure = SaveState();
            }
        }
        Answer(callback, failure);
    }

    internal string LinkedList()
    {
        lock (_lock)
        {
            return Json(_state.Linked);
        }
    }

    internal string User()
    {
        lock (_lock)
        {
            var loggedIn = _state.LoggedIn;
            return Json(new Dictionary<string, object?>
            {
                ["uid"] = loggedIn ? _state.Uid : "",
                ["displayName"] = loggedIn ? _state.DisplayName : "",
                ["photoUrl"] = loggedIn ? _state.PhotoUrl : "",
                ["country"] = loggedIn ? _state.Country ?? Settings.Country : "",
                ["region"] = loggedIn ? Settings.Region : "",
            });
        }
    }

    internal void PushRoleInfo(string? roleId, string? roleName, string? serverId)
    {
        lock (_lock)
        {
            _state.RoleId = roleId;
            _state.RoleName = roleName;
            _state.ServerId = serverId;
            SaveState();
        }
    }

    internal void TransferInfo(string? roleId, string? roleName, bool force, JavaProxy? callback)
    {
        string? failure = null;
        string record;
        lock (_lock)
        {
            if (force || _state.TransferId == null || _state.TransferPwd == null)
            {
                _state.TransferId = RandomHex(6)[..11].ToUpperInvariant();
                _state.TransferPwd = RandomHex(8)[..11];
                failure = SaveState();
            }
            record = Json(new Dictionary<string, object?> { ["id"] = _state.TransferId, ["pwd"] = _state.TransferPwd });
        }
        Later(() => GantryCallback.Finish(callback, failure == null ? 1 : 0, failure ?? "success", failure == null ? record : null));
    }
}
