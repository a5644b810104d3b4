/// <summary>The steps of the loading funnel reported to the publisher analytics; the member name is the step name.</summary>
public enum QV_LOADING_EVENT
{
    loading_loadqvsdk = 1,
    loading_compasset = 2,
    loading_loadshader = 3,
    loading_loaduiroot = 4,
    loading_loadlua = 5,
    loading_initlua = 6,
    loading_loadconst = 7,
    loading_loadsingleton = 8,
    loading_loadstagectrl = 9,
    loading_loadcfg = 10,
    loading_loadcommon = 11,
    loading_login = 12,
    loading_loadrole = 13,
    loading_initgme = 14,
}
