namespace Zaz.Client.Net.Records;

/// <summary>The signed-in user. Filled by sign-in and by the "UserLogin" reply; <c>card</c> by every "ChangeCard".</summary>
public sealed class UserProfile
{
    public long id;
    public int card;
    public string unionid = "";
    public string name = "";
    public int sex;
    public string head = "";
    public string ip = "";
}
