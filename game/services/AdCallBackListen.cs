/*
 * Carries a rewarded-video request's outcome to its listeners, where result 0 means success.
 */
namespace Haymaker.Game.Services;

public delegate void AdCallBackListen(Adarg _arg);
