using Gildmere.Engine.Core;


namespace Gildmere.Client.Sdk;

/// <summary>The account-transfer id and password; the password is never logged.</summary>
public class ZephTransferInfoData
{
    public string? TransferInfoId;
    public string? TransferInfoPwd;

    /// <summary>The record read from the platform side's text; null for no text or on a failure, which is logged without the text.</summary>
    public static ZephTransferInfoData? Parse(string? s)
    {
        if (string.IsNullOrEmpty(s))
        {
            return null;
        }
        try
        {
            var map = ZephFields.ReadObject(s);
            var data = new ZephTransferInfoData();
            data.TransferInfoId = ZephFields.RequiredText(map, "id");
            data.TransferInfoPwd = ZephFields.RequiredText(map, "pwd");
            return data;
        }
        catch (FormatException e)
        {
            Log.Info("ZephTransferInfoData exception - " + e.Message);
            return null;
        }
    }
}
