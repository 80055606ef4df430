/*
 * Holds plain mutable on/off flags with no logic of its own, so setting one has an effect only
 * where other code reads the field.
 */
namespace BrelGameEngine.GameEngine.Data;

/// <summary>Client display and social settings flags, a plain record for the scripts.</summary>
public class SystemSettingData
{
    public bool HideOtherRoles;
    public bool HideOtherRolesBloodBar;
    public bool HideChatPopupWin;
    public bool HideGameEffect;
    public bool HideTeamMembersFace;
    /// <summary>
    /// Starts true through its initialiser; a flag without one, like those above, is false in a new
    /// instance.
    /// </summary>
    public bool AvoidScreenShaking = true;
    public bool RefuseTeamRequest;
    public bool RefusePrivateChat;
    public bool RefuseExchangeRequest;
    public bool CloseGameMusic;
    public bool CloseGameAudio;
    public bool AutoAcceptTeamApply = true;
    public bool AutoAcceptTeamInvite = true;
    public bool TeamPartAutoPickUp = true;
    public bool ShowMonsterName;
    public bool HidePaiHangHeaderPics;
    public bool ShowGoodsPackName;
    public bool GraphicsQuality = true;
}
