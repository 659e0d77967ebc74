/*
 * Signature for language-change notices; without arguments, subscribers look up the language
 * themselves.
 */
namespace Kelvorn.Game.Core.Options;

public delegate void OnChangeLanguageEventHandler();
