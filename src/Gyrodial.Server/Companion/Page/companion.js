// The phone's side of the companion session: reads the absolute orientation and sends it to the
// computer over a WebSocket, at most 30 reports a second and only when the reading changed.
'use strict';
(function () {
  var MIN_GAP_MS = 1000 / 30;
  var NO_ABSOLUTE_AFTER_MS = 3000;
  var $ = function (id) { return document.getElementById(id); };
  var texts = {};
  Array.prototype.forEach.call(document.querySelectorAll('#texts [data-k]'), function (e) { texts[e.getAttribute('data-k')] = e.textContent; });
  var mountains = ($('texts').getAttribute('data-mountains') || '').split('|');

  var code = '';
  var token = null;
  try { token = sessionStorage.getItem('gyrodial-token'); } catch (e) { token = null; }
  var m = /^#(?:code=)?(\d{4,8})$/.exec(location.hash);
  if (m) {
    code = m[1];
    // The code is not left in the address bar, the history or a bookmark.
    history.replaceState(null, '', location.pathname);
  }

  var ws = null, paired = false, refused = false, backoff = 250, retry = null;
  var latest = null, lastSent = null, lastSendAt = 0, trailing = null, sawAbsolute = false, started = false;
  // The last reports sent with their event times, for checking the delay to the computer's screen.
  var sent = [];
  window.gyrodialCompanion = { sent: sent };

  function status(text) { $('status').textContent = text; }
  function warn(text) { var w = $('warning'); w.textContent = text || ''; w.hidden = !text; }
  function fmt(t, a) { return t.replace(/\{(\d)\}/g, function (_, i) { return a[+i]; }); }

  function connect() {
    retry = null;
    if (!code && !token) { askCode(); return; }
    status(texts.connecting);
    ws = new WebSocket((location.protocol === 'https:' ? 'wss://' : 'ws://') + location.host + location.pathname.replace(/[^/]*$/, '') + 'ws');
    ws.onopen = function () {
      ws.send(JSON.stringify({ type: 'hello', code: token ? '' : code, token: token || '', name: phoneName() }));
    };
    ws.onmessage = function (e) {
      var msg;
      try { msg = JSON.parse(e.data); } catch (err) { return; }
      if (msg.type === 'paired') {
        paired = true;
        backoff = 250;
        token = msg.token;
        try { sessionStorage.setItem('gyrodial-token', token); } catch (err) { /* private mode: reconnects in this tab still work */ }
        $('pair').hidden = true;
        status(texts.connected);
        lastSent = null;
        flush();
      }
    };
    ws.onclose = function (e) {
      ws = null;
      paired = false;
      if (e.code === 4401) {
        // A wrong code, or a token from a session that is over: ask again.
        token = null;
        try { sessionStorage.removeItem('gyrodial-token'); } catch (err) { /* nothing kept */ }
        code = '';
        status(texts.wrong_code);
        askCode();
        return;
      }
      if (e.code === 4409) { refused = true; status(texts.busy); return; }
      status(texts.lost);
      retry = setTimeout(connect, backoff);
      backoff = Math.min(backoff * 2, 4000);
    };
  }

  function askCode() {
    $('pair').hidden = false;
    $('code').focus();
  }

  $('pair-button').addEventListener('click', function () {
    var v = $('code').value.replace(/\D/g, '');
    if (!v) return;
    code = v;
    refused = false;
    if (retry) clearTimeout(retry);
    if (!ws) connect();
  });

  function phoneName() {
    var ua = navigator.userAgent || '';
    var os = /iPhone/.test(ua) ? 'iPhone' : /iPad/.test(ua) ? 'iPad' : /Android/.test(ua) ? 'Android' : /Mac OS X/.test(ua) ? 'Mac' : /Windows/.test(ua) ? 'Windows' : /Linux/.test(ua) ? 'Linux' : '';
    var browser = /EdgA?\//.test(ua) ? 'Edge' : /Firefox\//.test(ua) ? 'Firefox' : /CriOS|Chrome\//.test(ua) ? 'Chrome' : /Safari\//.test(ua) ? 'Safari' : '';
    return (os + ' ' + browser).trim() || 'Phone';
  }

  function round1(v) { return Math.round(v * 10) / 10; }

  function show(r) {
    $('heading').textContent = r.heading.toFixed(1) + '°';
    if (mountains.length === 24) {
      var i = Math.floor(((r.heading + 7.5) % 360) / 15) % 24;
      $('mountain').textContent = texts.facing + ' ' + mountains[i];
    }
    $('tilt').textContent = fmt(texts.tilt, [r.pitch.toFixed(0), r.roll.toFixed(0)]);
  }

  function reading(heading, e) {
    if (!sawAbsolute) { sawAbsolute = true; warn(''); }
    var r = { heading: round1(((heading % 360) + 360) % 360), pitch: round1(e.beta || 0), roll: round1(e.gamma || 0), at: performance.timeOrigin + e.timeStamp };
    if (r.heading === 360) r.heading = 0;
    latest = r;
    show(r);
    flush();
  }

  function same(a, b) { return b && a.heading === b.heading && a.pitch === b.pitch && a.roll === b.roll; }

  // Sends the latest reading if it changed, no sooner than MIN_GAP_MS after the previous one.
  function flush() {
    if (!latest || !paired || !ws || ws.readyState !== 1 || same(latest, lastSent)) return;
    var now = performance.now();
    var wait = lastSendAt + MIN_GAP_MS - now;
    if (wait > 0) {
      if (!trailing) trailing = setTimeout(function () { trailing = null; flush(); }, wait);
      return;
    }
    var r = latest;
    ws.send(JSON.stringify({ heading: r.heading, pitch: r.pitch, roll: r.roll }));
    lastSent = r;
    lastSendAt = now;
    sent.push({ heading: r.heading, at: r.at, sentAt: now });
    if (sent.length > 512) sent.splice(0, sent.length - 512);
  }

  function onAbsolute(e) {
    if (e.alpha === null || e.alpha === undefined) { noAbsolute(); return; }
    // alpha turns counter-clockwise from north; a compass heading turns clockwise.
    reading(360 - e.alpha, e);
  }

  function onOrientation(e) {
    if (typeof e.webkitCompassHeading === 'number' && e.webkitCompassHeading >= 0) reading(e.webkitCompassHeading, e);
    else if (e.absolute === true && e.alpha !== null) reading(360 - e.alpha, e);
  }

  function noAbsolute() { if (!sawAbsolute) warn(texts.no_absolute); }

  function listen() {
    if (started) return;
    started = true;
    $('start').hidden = true;
    if ('ondeviceorientationabsolute' in window) window.addEventListener('deviceorientationabsolute', onAbsolute);
    else if ('DeviceOrientationEvent' in window) window.addEventListener('deviceorientation', onOrientation);
    else { noAbsolute(); return; }
    setTimeout(noAbsolute, NO_ABSOLUTE_AFTER_MS);
  }

  // Some browsers (iOS) ask for the permission, and only from a tap: try without one first, and
  // offer the button when that is refused.
  function start(fromTap) {
    var D = window.DeviceOrientationEvent;
    if (!D || typeof D.requestPermission !== 'function') { listen(); return; }
    D.requestPermission().then(function (answer) {
      if (answer === 'granted') listen();
      else if (fromTap) warn(texts.denied);
      else offerStart();
    }, function () {
      if (fromTap) warn(texts.denied); else offerStart();
    });
  }

  function offerStart() { $('start').hidden = false; }

  $('start').addEventListener('click', function () { start(true); });
  start(false);
  connect();
})();
