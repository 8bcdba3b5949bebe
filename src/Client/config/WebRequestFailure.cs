namespace App;

/// <summary>Asks the player whether to try a failed web configuration request again: true retries, false quits.</summary>
public delegate Task<bool> WebRequestFailure();
